using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Game.Traffic;

/// <summary>
/// Where each traffic car's waypoints lie on the ground (world x, z), read from their transforms again only when
/// something in or above the car's path group has moved since, or the car has been given another path. A keeper
/// looks along every car's way each frame, and with many cars the waypoints' transforms, far apart in memory, cost
/// more to reach than the sums done with them. A path whose waypoints are not all in its group is read every time.
/// </summary>
internal sealed class WayPointCache
{
    private struct Slot
    {
        public Transform[]? Path;
        public Transform? Group;
        public bool InGroup;       // every waypoint lies in the group, so the group's tree version covers them all
        public int GroupVersion;   // the group's tree version when the points were read
        public Vector2[] Points;
    }

    private Slot[] _slots = [];

    /// <summary>Makes room for cars numbered 0 to <paramref name="cars"/> − 1.</summary>
    public void Reserve(int cars)
    {
        if (_slots.Length < cars) Array.Resize(ref _slots, cars);
    }

    /// <summary>The ground points of car number <paramref name="index"/>'s path, as its waypoints stand now.</summary>
    public Vector2[] Of(int index, AICarScript car)
    {
        ref var slot = ref _slots[index];
        var path = car.path;
        var group = car.pathGroup;
        if (!ReferenceEquals(slot.Path, path) || slot.Group != group)
        {
            slot.Path = path;
            slot.Group = group;
            if (slot.Points == null || slot.Points.Length != path.Length) slot.Points = new Vector2[path.Length];
        }
        else if (slot.InGroup && slot.GroupVersion == group!.TreeVersion) return slot.Points;
        // Something moved: a waypoint may have left the group (or come back) too.
        slot.InGroup = group != null && AllIn(path, group);
        if (slot.InGroup) slot.GroupVersion = group!.TreeVersion;
        var points = slot.Points;
        for (int i = 0; i < path.Length; i++)
        {
            var p = path[i].Position;
            points[i] = new Vector2(p.X, p.Z);
        }
        return points;
    }

    private static bool AllIn(Transform[] path, Transform group)
    {
        foreach (var t in path)
        {
            var p = t;
            while (p != null && p != group) p = p.Parent;
            if (p == null) return false;
        }
        return true;
    }
}
