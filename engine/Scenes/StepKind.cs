namespace Kerbside.Engine.Scenes;

/// <summary>The steps a scene calls on its components every frame (or fixed step), as bits.</summary>
[Flags]
internal enum StepKind
{
    None = 0,
    PhysicsStep = 1,
    Update = 2,
    AfterFrame = 4,

    /// <summary>Not looked up yet.</summary>
    Unknown = 8,
}
