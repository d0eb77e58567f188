namespace Kerbside.Engine.Audio;

/// <summary>
/// Turns the engine's sound state into stereo samples: every playing voice resampled to its rate, looped where
/// asked, with its left and right gains. <see cref="Update"/> runs on the game's thread once a frame;
/// <see cref="Render"/> runs on the device's thread whenever it wants more sound. Neither allocates once warm.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Voices beyond this many at once are not heard.</summary>
    public const int MaxVoices = 96;

    /// <summary>Gain of the summed voices before the soft limiter, leaving room for many sounds at once.</summary>
    public const float MasterGain = 0.7f;

    private readonly object _gate = new();
    private readonly MixVoice[] _voices = new MixVoice[MaxVoices];
    private int _count;

    public AudioMixer(int outputRate = 44100)
    {
        if (outputRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(outputRate));
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    /// <summary>Voices now held (playing, paused or fading out).</summary>
    public int VoiceCount
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>Takes the state of every source: new voices start, gone ones fade out, the rest follow their new gains and rates.</summary>
    public void Update(AudioSystem audio)
    {
        lock (_gate)
        {
            for (int i = 0; i < _count; i++) _voices[i].Seen = false;
            var sources = audio.Sources;
            bool listenerPaused = audio.ListenerPaused;
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                bool held = listenerPaused && !s.IgnoreListenerPause;
                var (l, r) = AudioSpatial.PanGains(s.EffectivePan);
                float gain = s.EffectiveVolume;
                ref readonly var main = ref s.MainVoice;
                Take(main, s.Loop, gain * l, gain * r, s.EffectiveRate, held);
                var shots = s.OneShotVoices;
                for (int k = 0; k < shots.Length; k++)
                {
                    float g = gain * shots[k].VolumeScale;
                    Take(shots[k], false, g * l, g * r, s.EffectiveRate, held);
                }
            }
            for (int i = 0; i < _count; i++)
            {
                if (!_voices[i].Seen) _voices[i].Stopping = true;
            }
        }
    }

    private void Take(in AudioVoice v, bool loop, float left, float right, float rate, bool held)
    {
        if (!v.Playing || v.Clip == null) return;
        int index = -1;
        for (int i = 0; i < _count; i++)
        {
            if (_voices[i].Id == v.Id) { index = i; break; }
        }
        if (index < 0)
        {
            if (_count == MaxVoices) return;
            index = _count++;
            _voices[index] = new MixVoice
            {
                Id = v.Id,
                Clip = v.Clip,
                Position = v.Position * v.Clip.Frequency,
                GainLeft = left,
                GainRight = right,
            };
        }
        ref var m = ref _voices[index];
        m.Seen = true;
        m.Loop = loop;
        m.TargetLeft = left;
        m.TargetRight = right;
        m.Step = rate * m.Clip!.Frequency / OutputRate;
        m.Paused = held || v.Paused;
    }

    /// <summary>Writes <paramref name="frames"/> stereo frames (left, right interleaved) into the buffer, replacing what is there.</summary>
    public void Render(Span<float> interleaved)
    {
        interleaved.Clear();
        int frames = interleaved.Length / 2;
        if (frames == 0) return;
        lock (_gate)
        {
            for (int i = 0; i < _count; i++) MixOne(ref _voices[i], interleaved, frames);
            // Drop voices that are over, keeping the order of the rest.
            int kept = 0;
            for (int i = 0; i < _count; i++)
            {
                if (_voices[i].Remove) continue;
                if (kept != i) _voices[kept] = _voices[i];
                kept++;
            }
            for (int i = kept; i < _count; i++) _voices[i] = default;
            _count = kept;
        }
        for (int i = 0; i < interleaved.Length; i++) interleaved[i] = Limit(interleaved[i] * MasterGain);
    }

    private static void MixOne(ref MixVoice v, Span<float> output, int frames)
    {
        var clip = v.Clip!;
        // A clip that ran out stays (silent) while the engine still calls it playing, so it is not started again.
        if (v.Done)
        {
            v.Remove = v.Stopping;
            return;
        }
        if (v.Paused && !v.Stopping) return;
        float endLeft = v.Stopping ? 0f : v.TargetLeft, endRight = v.Stopping ? 0f : v.TargetRight;
        float gl = v.GainLeft, gr = v.GainRight;
        float dl = (endLeft - gl) / frames, dr = (endRight - gr) / frames;
        var data = clip.Samples;
        int length = clip.Frames;
        bool stereo = clip.Channels == 2;
        double pos = v.Position, step = v.Step;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= length)
            {
                if (!v.Loop) { v.Done = true; break; }
                pos %= length;
            }
            int a = (int)pos;
            int b = a + 1;
            if (b >= length) b = v.Loop ? 0 : a;
            float t = (float)(pos - a);
            float left, right;
            if (stereo)
            {
                left = data[2 * a] + (data[2 * b] - data[2 * a]) * t;
                right = data[2 * a + 1] + (data[2 * b + 1] - data[2 * a + 1]) * t;
            }
            else
            {
                left = right = data[a] + (data[b] - data[a]) * t;
            }
            output[2 * i] += left * gl;
            output[2 * i + 1] += right * gr;
            gl += dl;
            gr += dr;
            pos += step;
        }
        v.Position = pos;
        v.GainLeft = endLeft;
        v.GainRight = endRight;
        if (v.Stopping) v.Remove = true;
    }

    // Transparent below 0.8, then bends smoothly towards full scale instead of clipping.
    private static float Limit(float x)
    {
        float a = Math.Abs(x);
        if (a <= 0.8f) return x;
        float over = a - 0.8f;
        float bent = 0.8f + 0.2f * over / (over + 0.2f);
        return x < 0 ? -bent : bent;
    }

    private struct MixVoice
    {
        public long Id;
        public AudioClip? Clip;
        public double Position; // in clip frames
        public double Step;     // clip frames per output frame
        public float GainLeft, GainRight;
        public float TargetLeft, TargetRight;
        public bool Loop, Paused, Stopping, Done, Remove, Seen;
    }
}
