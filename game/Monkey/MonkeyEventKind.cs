namespace Kerbside.Game.Monkey;

/// <summary>What one random player event does.</summary>
public enum MonkeyEventKind : byte
{
    /// <summary>The mouse goes to a shown button and its left button goes down there.</summary>
    PressButton,
    /// <summary>The mouse's left button goes down anywhere on the screen.</summary>
    PressAnywhere,
    /// <summary>The mouse moves (dragging when its button is down).</summary>
    Drag,
    /// <summary>The mouse's left button comes up.</summary>
    Release,
    /// <summary>A finger goes down, on a shown button or anywhere.</summary>
    FingerDown,
    FingerMove,
    FingerUp,
    KeyPress,
    KeyRelease,
    /// <summary>The pad's stick or triggers: an analog steering or pedal value, held until changed.</summary>
    Stick,
    Scroll,
}
