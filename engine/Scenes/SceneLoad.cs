namespace Kerbside.Engine.Scenes;

/// <summary>A scene load in progress; background loads report progress for a loading bar.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex, bool background)
    {
        BuildIndex = buildIndex;
        IsBackground = background;
    }

    public int BuildIndex { get; }

    public bool IsBackground { get; }

    internal Scene? Building;
    internal Task? Task;
    internal long RequestedFrame;

    /// <summary>0 to 1; 1 once the new scene is built and about to take over.</summary>
    public float Progress => IsDone ? 1f : Building == null ? 0f : Math.Min(0.99f, Building.BuildProgress);

    public bool IsDone { get; internal set; }

    /// <summary>True once the new scene is built, or its build failed: the end of the next frame swaps it in (or reports the error).</summary>
    public bool IsBuilt => IsDone || Task is { IsCompleted: true };

    public Exception? Error { get; internal set; }
}
