using System.Numerics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Audio;

/// <summary>
/// The engine's sound state: every enabled source, the listener, the master listener volume and the listener
/// pause. Advanced once per frame by the engine; a device backend plays what it describes.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new(64);
    private readonly List<AudioListener> _listeners = new(2);
    private readonly VelocityTracker _listenerMotion = new();
    private AudioListener? _trackedListener;
    private float _listenerVolume = 1f;
    private float _masterVolume = 1f;
    private readonly float[] _channelVolumes = [1f, 1f, 1f];
    private long _voiceIds;
    private double _time;

    /// <summary>Master volume of everything heard, 0 (silent) to 1 (full). Kept across scene changes.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's master volume, 0 to 1, on top of <see cref="ListenerVolume"/> (which the game's own switches set).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While true (another window has the focus and the player asked for it) nothing is heard.</summary>
    public bool FocusMuted { get; set; }

    /// <summary>The volume of one channel's sources, 0 to 1.</summary>
    public float ChannelVolume(AudioChannel channel) => _channelVolumes[(int)channel];

    public void SetChannelVolume(AudioChannel channel, float volume) =>
        _channelVolumes[(int)channel] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>What multiplies a source's own volume: the listener volume, the master volume, its channel's, and the focus mute.</summary>
    public float GainOf(AudioChannel channel) => FocusMuted ? 0f : _listenerVolume * _masterVolume * _channelVolumes[(int)channel];

    /// <summary>While true nothing is heard and sources hold their play positions (unless they ignore the pause).</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>The listener that hears: the most recently enabled one, or none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Every enabled source of the running scenes, in the order they were enabled (gaps are filled from the end).</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Raised at the end of every frame's audio step with the frame's real length (recorders listen here).</summary>
    public event Action<float>? Advanced;

    /// <summary>Real seconds of audio advanced so far.</summary>
    public double Time => _time;

    /// <summary>Stops every source of the scene, except those on objects with the given tag.</summary>
    public void StopAllSources(Scene scene, string? exceptTag = null)
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (ReferenceEquals(s.Object.Scene, scene) && (exceptTag == null || s.Object.Tag != exceptTag)) s.Stop();
        }
    }

    /// <summary>Plays every source of the scene from its beginning (sources without a clip stay silent), except those on objects with the given tag.</summary>
    public void PlayAllSources(Scene scene, string? exceptTag = null)
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (ReferenceEquals(s.Object.Scene, scene) && (exceptTag == null || s.Object.Tag != exceptTag)) s.Play();
        }
    }

    internal long NextVoiceId() => ++_voiceIds;

    internal void AddSource(AudioSource source)
    {
        if (source.RegistryIndex >= 0) return;
        source.RegistryIndex = _sources.Count;
        _sources.Add(source);
    }

    internal void RemoveSource(AudioSource source)
    {
        int i = source.RegistryIndex;
        if (i < 0 || i >= _sources.Count || !ReferenceEquals(_sources[i], source)) return;
        int last = _sources.Count - 1;
        if (i != last)
        {
            _sources[i] = _sources[last];
            _sources[i].RegistryIndex = i;
        }
        _sources.RemoveAt(last);
        source.RegistryIndex = -1;
    }

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>Once per frame: listener motion, each source's heard volume, pan and rate, then play positions.</summary>
    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        _time += realDelta;

        var listener = Listener;
        Vector3 listenerPos = Vector3.Zero, listenerRight = Vector3.UnitX, listenerVel = Vector3.Zero;
        if (listener != null)
        {
            if (!ReferenceEquals(listener, _trackedListener))
            {
                _listenerMotion.Reset();
                _trackedListener = listener;
            }
            listenerPos = listener.Transform.Position;
            listenerRight = listener.Transform.Right;
            _listenerMotion.Add(_time, listenerPos);
            listenerVel = _listenerMotion.Velocity;
        }

        // A started source may enable others (none do today); walk by index and tolerate growth.
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            bool running = !ListenerPaused || s.IgnoreListenerPause;
            Hear(s, listenerPos, listenerRight, listenerVel, running);
            s.Advance(realDelta, running);
        }
        Advanced?.Invoke(realDelta);
    }

    private void Hear(AudioSource s, Vector3 listenerPos, Vector3 listenerRight, Vector3 listenerVel, bool running)
    {
        float blend = s.SpatialBlend;
        float gain = s.Mute || !running ? 0f : s.Volume * GainOf(s.Channel);
        float pan = s.PanStereo;
        float rate = Math.Min(s.Pitch, AudioSource.MaxRate);
        if (blend > 0f)
        {
            var pos = s.Transform.Position;
            s.Motion.Add(_time, pos);
            var offset = pos - listenerPos;
            float att = AudioSpatial.Attenuation(s.RolloffMode, offset.Length(), s.MinDistance, s.MaxDistance, s.CustomRolloff);
            gain *= 1f + (att - 1f) * blend;
            pan = pan * (1f - blend) + AudioSpatial.Pan(offset, listenerRight) * blend;
            float doppler = AudioSpatial.Doppler(offset, s.Motion.Velocity, listenerVel, s.DopplerLevel);
            rate = Math.Min(rate * (1f + (doppler - 1f) * blend), AudioSource.MaxRate);
        }
        s.EffectiveVolume = gain;
        s.EffectivePan = Math.Clamp(pan, -1f, 1f);
        s.EffectiveRate = rate;
    }
}
