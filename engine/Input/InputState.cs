namespace Kerbside.Engine.Input;

/// <summary>Keys, axes, buttons and touches for the current frame, filled by a backend or a script.</summary>
public sealed class InputState
{
    /// <summary>Called by the frame after its steps: presses and releases of this frame are forgotten.</summary>
    internal void EndFrame()
    {
    }
}
