using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.UI;

/// <summary>
/// Animates its object's UI rectangle: position (the rectangle's offset), scale and fade (its alpha), from a start
/// to an end over a duration. It restarts from the beginning or plays backwards to its start, where it lands exactly,
/// and runs on unscaled time by default so menus animate while the game is paused. A new tween rests at its end,
/// the pose its rectangle was built in, until it is restarted or played backwards.
/// </summary>
public sealed class UITween : Component
{
    // A tween starts at its end: the pose the rectangle was built in is its resting pose.
    private float _progress = 1f;
    private float _delayLeft;
    private int _direction;

    public float Duration { get; set; } = 0.35f;

    /// <summary>Wait before a forward play starts, in seconds.</summary>
    public float Delay { get; set; }

    public TweenEase Ease { get; set; } = TweenEase.OutCubic;

    /// <summary>True: real time, running while the game's time scale is 0. False: game time.</summary>
    public bool UnscaledTime { get; set; } = true;

    public bool AnimatePosition { get; set; }

    public Vector2 PositionFrom { get; set; }

    public Vector2 PositionTo { get; set; }

    public bool AnimateScale { get; set; }

    public Vector2 ScaleFrom { get; set; } = Vector2.One;

    public Vector2 ScaleTo { get; set; } = Vector2.One;

    public bool AnimateFade { get; set; }

    public float AlphaFrom { get; set; } = 1f;

    public float AlphaTo { get; set; } = 1f;

    /// <summary>Restarts by itself whenever its object is switched on.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Switches its object off once a backwards play reaches the start, so a page can animate out and go.</summary>
    public bool HideWhenRewound { get; set; }

    /// <summary>Raised when a play reaches its end (forwards) or its start (backwards).</summary>
    public UIEvent OnComplete { get; } = new();

    /// <summary>Fraction of the duration played, 0 at the start and 1 at the end.</summary>
    public float Progress => _progress;

    public bool IsPlaying => _direction != 0;

    public bool IsPlayingBackwards => _direction < 0;

    /// <summary>Jumps to the start and plays forwards.</summary>
    public void Restart()
    {
        _progress = 0f;
        _delayLeft = Delay;
        _direction = 1;
        Apply();
    }

    /// <summary>Plays forwards from where it is.</summary>
    public void PlayForward()
    {
        if (_progress >= 1f) { _direction = 0; Apply(); return; }
        _direction = 1;
    }

    /// <summary>
    /// Plays from where it is back to the start. On an object that is switched off nothing would run, so it lands on
    /// the start at once (and is done, as if it had played).
    /// </summary>
    public void PlayBackwards()
    {
        _delayLeft = 0f;
        if (_progress <= 0f || !IsActiveAndEnabled)
        {
            _progress = 0f;
            _direction = 0;
            Apply();
            Finished(rewound: true);
            return;
        }
        _direction = -1;
    }

    /// <summary>Jumps to the end and stops.</summary>
    public void Complete()
    {
        _progress = 1f;
        _direction = 0;
        Apply();
    }

    /// <summary>Jumps to the start and stops.</summary>
    public void Rewind()
    {
        _progress = 0f;
        _direction = 0;
        Apply();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Restart();
    }

    protected internal override void Update()
    {
        if (_direction == 0) return;
        float dt = UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_direction > 0 && _delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float step = Duration > 0f ? dt / Duration : 1f;
        _progress = Math.Clamp(_progress + step * _direction, 0f, 1f);
        // Frame times summed in floats fall a hair short of the duration; a play that long has ended.
        if (_progress > 1f - 1e-5f) _progress = 1f;
        else if (_progress < 1e-5f) _progress = 0f;
        bool done = _direction > 0 ? _progress >= 1f : _progress <= 0f;
        bool rewound = _direction < 0 && done;
        if (done) _direction = 0;
        Apply();
        if (done) Finished(rewound);
    }

    private void Finished(bool rewound)
    {
        OnComplete.Invoke();
        if (rewound && HideWhenRewound) Object.SetActive(false);
    }

    /// <summary>Puts the rectangle where the current progress says; the ends are set exactly.</summary>
    public void Apply()
    {
        var rect = GetComponent<UIRect>();
        if (rect == null) return;
        float t = _progress <= 0f ? 0f : _progress >= 1f ? 1f : Evaluate(Ease, _progress);
        if (AnimatePosition) rect.Offset = t == 0f ? PositionFrom : t == 1f ? PositionTo : Vector2.Lerp(PositionFrom, PositionTo, t);
        if (AnimateScale) rect.Scale = t == 0f ? ScaleFrom : t == 1f ? ScaleTo : Vector2.Lerp(ScaleFrom, ScaleTo, t);
        if (AnimateFade) rect.Alpha = t == 0f ? AlphaFrom : t == 1f ? AlphaTo : AlphaFrom + (AlphaTo - AlphaFrom) * t;
    }

    public static float Evaluate(TweenEase ease, float t)
    {
        switch (ease)
        {
            case TweenEase.OutQuad: return 1f - (1f - t) * (1f - t);
            case TweenEase.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case TweenEase.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case TweenEase.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            }
            default: return t;
        }
    }

    // Builder helpers: the rest pose is where the rectangle is now.

    /// <summary>Slides in from <paramref name="fromDelta"/> away from the rectangle's current offset.</summary>
    public UITween SlideFrom(Vector2 fromDelta)
    {
        var rect = GetComponent<UIRect>() ?? throw new InvalidOperationException($"'{Object.Name}' has no UIRect to slide");
        AnimatePosition = true;
        PositionTo = rect.Offset;
        PositionFrom = rect.Offset + fromDelta;
        return this;
    }

    /// <summary>Fades in from <paramref name="from"/> to the rectangle's current alpha.</summary>
    public UITween FadeFrom(float from = 0f)
    {
        var rect = GetComponent<UIRect>() ?? throw new InvalidOperationException($"'{Object.Name}' has no UIRect to fade");
        AnimateFade = true;
        AlphaFrom = from;
        AlphaTo = rect.Alpha;
        return this;
    }

    /// <summary>Grows from <paramref name="from"/> to the rectangle's current scale.</summary>
    public UITween ScaleFromValue(float from)
    {
        var rect = GetComponent<UIRect>() ?? throw new InvalidOperationException($"'{Object.Name}' has no UIRect to scale");
        AnimateScale = true;
        ScaleFrom = new Vector2(from);
        ScaleTo = rect.Scale;
        return this;
    }
}
