namespace Kerbside.Engine.UI;

/// <summary>Easing curves for tweens, applied to the forward direction (backwards plays mirror them exactly).</summary>
public enum TweenEase
{
    Linear,
    OutQuad,
    InOutQuad,
    OutCubic,
    OutBack,
}
