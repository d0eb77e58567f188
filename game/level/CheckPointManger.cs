using Kerbside.Engine.Objects;

namespace Kerbside.Game.Level;

/// <summary>Holds one checkpoint course per level of its mode, switches on the current one and records when it is done.</summary>
public sealed class CheckPointManger : Component
{
    /// <summary>Index of the first icon in the HUD strip; icon k + this belongs to checkpoint k.</summary>
    public const int FirstIconChild = 5;

    /// <summary>One course per level index; a course's children are its checkpoints in driving order.</summary>
    public SceneObject?[] checkpoints = Array.Empty<SceneObject?>();

    /// <summary>HUD strip of checkpoint icons.</summary>
    public SceneObject? checkPointBG;

    public bool isAllCheckPTchecked;
}
