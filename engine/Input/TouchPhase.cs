namespace Kerbside.Engine.Input;

/// <summary>What a finger did in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    /// <summary>The finger is down and moved since the previous frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move since the previous frame.</summary>
    Stationary,
    /// <summary>The finger was lifted; the touch is gone after this frame.</summary>
    Ended,
}
