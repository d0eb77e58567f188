namespace Kerbside.Engine.Input;

/// <summary>What an input event says; the numbers are kept in recorded runs, so new kinds go at the end.</summary>
public enum InputEventKind : byte
{
    KeyPress,
    KeyRelease,
    Analog,
    MouseMove,
    MousePress,
    MouseRelease,
    TouchBegin,
    TouchMove,
    TouchEnd,
    Scroll,
}
