using Kerbside.Engine.Objects;

namespace Kerbside.Game.Level;

/// <summary>One checkpoint of a course: counts only after its predecessor, then hides itself and reveals the next.</summary>
public sealed class CheckPointSR : Component
{
    /// <summary>Position in the course; equals the child index in the course object.</summary>
    public int checkpointNo;

    public bool ischecked;

    public CheckPointManger? checkptmanager;
}
