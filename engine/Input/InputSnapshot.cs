using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>The input held and pending at one moment (<see cref="InputState.Capture"/>), to start again from.</summary>
public sealed class InputSnapshot
{
    public List<int> HeldKeys { get; } = new();

    public List<int> HeldMouseButtons { get; } = new();

    /// <summary>Events queued for the next frame.</summary>
    public List<InputEvent> Pending { get; } = new();

    public float KeyH { get; set; }

    public float KeyV { get; set; }

    public float AnalogH { get; set; }

    public float AnalogV { get; set; }

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseFramePosition { get; set; }

    public bool MouseKnown { get; set; }
}
