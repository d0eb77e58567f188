using System.Numerics;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Town;

/// <summary>
/// A closed loop for traffic cars in a zone: the lane line (right-hand lane, curves through the
/// junctions) and the braking places just before each junction on the loop.
/// </summary>
public sealed record TrafficLoop(string Zone, int Index, RoutePath Path, float LapStart, float LapEnd, IReadOnlyList<(Vector2 Position, float Heading)> BrakingZones)
{
    /// <summary>Points along the lane about <paramref name="spacing"/> metres apart, in driving order, not repeating the first.</summary>
    public List<Vector2> Waypoints(float spacing)
    {
        var list = new List<Vector2>();
        float length = LapEnd - LapStart;
        int n = Math.Max(3, (int)MathF.Round(length / spacing));
        for (int i = 0; i < n; i++) list.Add(Path.PointAtDistance(LapStart + length * i / n));
        return list;
    }

    /// <summary>Length of one lap.</summary>
    public float Length => LapEnd - LapStart;

    /// <summary>Centre of the zone's loop (for the zone's distance switch).</summary>
    public Vector2 Centre
    {
        get
        {
            var sum = Vector2.Zero;
            foreach (var p in Path.Points) sum += p;
            return sum / Path.Points.Length;
        }
    }
}
