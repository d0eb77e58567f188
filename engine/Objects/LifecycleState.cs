namespace Kerbside.Engine.Objects;

/// <summary>Where a component is in its life: each step moves it forward only.</summary>
public enum LifecycleState
{
    /// <summary>Constructed and attached, not yet created (its object has never been active in a live scene).</summary>
    New,
    /// <summary>Creation step done; start still due.</summary>
    Created,
    /// <summary>Start step done; takes per-frame and physics steps while active and enabled.</summary>
    Started,
    /// <summary>Destroyed; receives nothing more.</summary>
    Destroyed,
}
