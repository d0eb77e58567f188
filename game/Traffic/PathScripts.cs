using Kerbside.Engine.Objects;

namespace Kerbside.Game.Traffic;

/// <summary>Marks the root of a waypoint path; holds the respawn cooldown shared by every traffic car.</summary>
public class PathScripts : Component
{
    public Transform[] path = Array.Empty<Transform>();

    /// <summary>While true, no stuck car is put back on its path.</summary>
    public static bool isreadytospawn;

    protected override void Start() => isreadytospawn = false;
}
