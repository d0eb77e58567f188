namespace Kerbside.Engine.UI;

/// <summary>Icons drawn in code by <see cref="SpritePainter"/>.</summary>
public enum UIIcon
{
    Play,
    Pause,
    Home,
    Back,
    Next,
    Settings,
    Music,
    Sound,
    Mute,
    Close,
    Check,
    Star,
    Lock,
    Coin,
    Retry,
    Camera,
    Steering,
    Arrow,
    Pin,
    Car,
    Globe,
}
