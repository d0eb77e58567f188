using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Game.Traffic;

/// <summary>
/// Where a set of transforms stands on the ground (world x, z), read from them again only when something in or
/// above their group has moved since, or another set or group is asked for. A keeper looks at every car's waypoints
/// and every junction each frame, and with many cars their transforms, far apart in memory, cost more to reach than
/// the sums done with them. A set not wholly in its group (or with none) is read every time.
/// </summary>
internal sealed class GroundPoints
{
    private Transform[]? _of;
    private Transform? _group;
    private bool _inGroup;       // every transform lies in the group, so the group's tree version covers them all
    private int _groupVersion;   // the group's tree version when the points were read
    private Vector2[] _points = [];

    /// <summary>The ground points of <paramref name="transforms"/>, as they stand now.</summary>
    public Vector2[] Of(Transform[] transforms, Transform? group)
    {
        if (!ReferenceEquals(_of, transforms) || _group != group)
        {
            _of = transforms;
            _group = group;
            if (_points.Length != transforms.Length) _points = new Vector2[transforms.Length];
        }
        else if (_inGroup && _groupVersion == group!.TreeVersion) return _points;
        // Something moved: one of them may have left the group (or come back) too.
        _inGroup = group != null && AllIn(transforms, group);
        if (_inGroup) _groupVersion = group!.TreeVersion;
        for (int i = 0; i < transforms.Length; i++)
        {
            var p = transforms[i].Position;
            _points[i] = new Vector2(p.X, p.Z);
        }
        return _points;
    }

    private static bool AllIn(Transform[] transforms, Transform group)
    {
        foreach (var t in transforms)
        {
            var p = t;
            while (p != null && p != group) p = p.Parent;
            if (p == null) return false;
        }
        return true;
    }
}
