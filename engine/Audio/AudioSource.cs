using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, optionally looped) and any number of
/// overlapping one-shots (<see cref="PlayOneShot"/>). Its state advances with the frames, so it can be read
/// without an audio device.
/// </summary>
/// <remarks>
/// Volume is kept within 0 to 1: a volume above 1 plays at full volume, below 0 is silent. Positional sources
/// (<see cref="SpatialBlend"/> 1) get quieter with distance from the listener, pan by their side of it and change
/// pitch with their speed towards it (<see cref="DopplerLevel"/>). Disabling the source or its object stops it.
/// Play time follows real time, not the game's time scale; only the listener pause holds it.
/// </remarks>
public sealed class AudioSource : Component
{
    /// <summary>The highest playback rate (pitch times Doppler) a voice plays at.</summary>
    public const float MaxRate = 4f;

    /// <summary>One-shots beyond this many at once replace the oldest.</summary>
    public const int MaxOneShots = 8;

    private AudioVoice _main;
    private readonly AudioVoice[] _oneShots = new AudioVoice[MaxOneShots];
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _panStereo;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _dopplerLevel = 1f;
    private bool _autoPlay;

    internal int RegistryIndex = -1;
    internal readonly VelocityTracker Motion = new();

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the main clip.</summary>
    public AudioClip? Clip
    {
        get => _main.Clip;
        set
        {
            if (ReferenceEquals(_main.Clip, value)) return;
            _main.Clip = value;
            _main.Playing = false;
            _main.Paused = false;
            _main.Position = 0;
        }
    }

    /// <summary>0 to 1; values above 1 are stored as 1, below 0 as 0.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The volume slider this source answers to (effects unless it is music or an engine).</summary>
    public AudioChannel Channel { get; set; }

    /// <summary>Playback speed and pitch; 1 is natural. Kept at 0 or above (it plays at most at <see cref="MaxRate"/>).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public bool Loop { get; set; }

    /// <summary>Silent but still playing and advancing.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays the clip when the source is enabled (off by default: scenes start their sounds explicitly).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Keeps playing while the listener is paused (pause-menu music).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>0 = plain stereo sound, 1 = fully positional.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Left (−1) to right (1) placement of the non-positional part.</summary>
    public float PanStereo
    {
        get => _panStereo;
        set => _panStereo = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>Within this distance a positional source plays at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Where the roll-off ends: linear and custom roll-off are silent here, logarithmic stops falling.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 500f;
    }

    /// <summary>0 (no Doppler) to 5 (five times the natural effect).</summary>
    public float DopplerLevel
    {
        get => _dopplerLevel;
        set => _dopplerLevel = float.IsFinite(value) ? Math.Clamp(value, 0f, 5f) : 1f;
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Gain over distance / <see cref="MaxDistance"/> for <see cref="AudioRolloffMode.Custom"/>; none = <see cref="AudioCurve.DefaultRolloff"/>.</summary>
    public AudioCurve? CustomRolloff { get; set; }

    /// <summary>True while the main clip or a one-shot plays (also while the listener is paused; not while the source is paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main.Playing && !_main.Paused) return true;
            for (int i = 0; i < MaxOneShots; i++) if (_oneShots[i].Playing && !_oneShots[i].Paused) return true;
            return false;
        }
    }

    /// <summary>Play position of the main clip in seconds; setting it jumps there.</summary>
    public float PlayTime
    {
        get => (float)_main.Position;
        set
        {
            if (_main.Clip == null || !float.IsFinite(value)) return;
            _main.Position = Math.Clamp(value, 0f, Math.Max(0f, _main.Clip.Length - 1e-6f));
            if (_main.Playing) _main.Id = NextVoiceId();
        }
    }

    /// <summary>Volume after mute, distance and the listener volume, 0 to 1 (0 while the listener pause holds it).</summary>
    public float EffectiveVolume { get; internal set; }

    /// <summary>Pan after the positional part, −1 to 1.</summary>
    public float EffectivePan { get; internal set; }

    /// <summary>Playback rate after the Doppler effect.</summary>
    public float EffectiveRate { get; internal set; } = 1f;

    /// <summary>Plays the clip from its beginning (called before the scene runs, it plays once the source is enabled).</summary>
    public void Play()
    {
        if (State == LifecycleState.New)
        {
            _autoPlay = true;
            return;
        }
        _autoPlay = false;
        if (_main.Clip == null || !IsActiveAndEnabled) return;
        _main.Playing = true;
        _main.Paused = false;
        _main.Position = 0;
        _main.VolumeScale = 1f;
        _main.Id = NextVoiceId();
    }

    /// <summary>Plays a clip once over whatever plays already, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || State == LifecycleState.New || !IsActiveAndEnabled) return;
        int slot = -1;
        for (int i = 0; i < MaxOneShots; i++)
        {
            if (!_oneShots[i].Playing) { slot = i; break; }
        }
        if (slot < 0)
        {
            slot = 0;
            for (int i = 1; i < MaxOneShots; i++) if (_oneShots[i].Id < _oneShots[slot].Id) slot = i;
        }
        _oneShots[slot] = new AudioVoice
        {
            Clip = clip,
            Position = 0,
            VolumeScale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f,
            Playing = true,
            Id = NextVoiceId(),
        };
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _autoPlay = false;
        _main.Playing = false;
        _main.Paused = false;
        _main.Position = 0;
        for (int i = 0; i < MaxOneShots; i++) _oneShots[i] = default;
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_main.Playing) _main.Paused = true;
        for (int i = 0; i < MaxOneShots; i++) if (_oneShots[i].Playing) _oneShots[i].Paused = true;
    }

    public void UnPause()
    {
        _main.Paused = false;
        for (int i = 0; i < MaxOneShots; i++) _oneShots[i].Paused = false;
    }

    protected internal override void OnEnable()
    {
        Motion.Reset();
        Engine.Audio.AddSource(this);
        if (_autoPlay) Play(); // asked for before the scene ran
        else if (PlayOnAwake) _autoPlay = true; // at the next audio update, once every component is set up
    }

    protected internal override void OnDisable()
    {
        Engine.Audio.RemoveSource(this);
        Stop();
    }

    private long NextVoiceId() => Engine.Audio.NextVoiceId();

    /// <summary>Once per frame from the audio system: deferred starts, then play positions.</summary>
    internal void Advance(double dt, bool running)
    {
        if (_autoPlay) Play();
        if (!running) return;
        double step = dt * EffectiveRate;
        AdvanceVoice(ref _main, step, Loop);
        for (int i = 0; i < MaxOneShots; i++) AdvanceVoice(ref _oneShots[i], step, false);
    }

    private static void AdvanceVoice(ref AudioVoice v, double step, bool loop)
    {
        if (!v.Playing || v.Paused || v.Clip == null) return;
        v.Position += step;
        double length = v.Clip.Length;
        if (v.Position < length) return;
        if (loop && length > 0)
        {
            v.Position %= length;
            return;
        }
        v.Playing = false;
        v.Position = 0;
    }

    internal ref readonly AudioVoice MainVoice => ref _main;

    internal ReadOnlySpan<AudioVoice> OneShotVoices => _oneShots;
}
