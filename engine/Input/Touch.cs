using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>One finger on the screen in the current frame. Positions are window pixels, origin top left, y down.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase, bool fromMouse = false)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
        FromMouse = fromMouse;
    }

    /// <summary>Stays the same while the finger is down; the mouse is finger 0.</summary>
    public int FingerId { get; }

    public Vector2 Position { get; }

    /// <summary>Movement since the previous frame, in pixels (zero when the touch began).</summary>
    public Vector2 DeltaPosition { get; }

    public TouchPhase Phase { get; }

    /// <summary>
    /// True for finger 0 made from mouse button 0. A step that reads both touches and the mouse button skips one of
    /// them for such a touch, or a drag counts twice.
    /// </summary>
    public bool FromMouse { get; }

    public override string ToString() => $"finger {FingerId} {Phase} at {Position}";
}
