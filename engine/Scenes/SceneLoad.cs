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

    /// <summary>
    /// 0 to 1; 1 once the new scene has taken over. The build reports its own part; the host's readying of the
    /// built scene moves the rest of the way.
    /// </summary>
    public float Progress
    {
        get
        {
            if (IsDone) return 1f;
            if (Building == null) return 0f;
            float built = Building.BuildProgress;
            float ready = built + (1f - built) * WarmUpProgress;
            if (StartShare > 0f) ready = (1f - StartShare) * Math.Min(1f, ready) + StartShare * Building.GoingLiveProgress;
            return Math.Min(0.99f, ready);
        }
    }

    /// <summary>The part of the bar a start in steps fills, once it begins (0 for a start at once).</summary>
    internal float StartShare;

    /// <summary>
    /// The root object of the loading screen showing this load, set by that screen: it may stay up over the new scene
    /// while the new scene starts in steps (see <see cref="SceneManager.StartsInSteps"/>).
    /// </summary>
    public Objects.SceneObject? Cover { get; set; }

    /// <summary>How far the host's warm-ups got with the built scene (0 until it is built).</summary>
    internal float WarmUpProgress;

    public bool IsDone { get; internal set; }

    /// <summary>True once the new scene is built, or its build failed: the end of the next frame swaps it in (or reports the error).</summary>
    public bool IsBuilt => IsDone || Task is { IsCompleted: true };

    public Exception? Error { get; internal set; }

    /// <summary>
    /// Set by a loading screen that covers the whole window while this load goes on: a host need not draw the
    /// running scene's world behind it, which leaves the time to the build and the readying.
    /// </summary>
    public bool BehindLoadingScreen { get; set; }
}
