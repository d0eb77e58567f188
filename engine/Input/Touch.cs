using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>One finger on the screen in the current frame. Positions are window pixels, origin top left, y down.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
    }

    /// <summary>Stays the same while the finger is down; the mouse is finger 0.</summary>
    public int FingerId { get; }

    public Vector2 Position { get; }

    /// <summary>Movement since the previous frame, in pixels (zero when the touch began).</summary>
    public Vector2 DeltaPosition { get; }

    public TouchPhase Phase { get; }

    public override string ToString() => $"finger {FingerId} {Phase} at {Position}";
}
