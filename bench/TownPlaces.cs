using System.Numerics;
using Kerbside.Content.Town;
using Kerbside.Content.Traffic;
using Kerbside.Game.Roads;

namespace Kerbside.Bench;

/// <summary>
/// Names the part of the town a point lies in: a "junction" box (where streets cross or turn, with a few metres of
/// its approaches), a car park "entrance" on a street, or a "link" (a street between them, and anywhere else).
/// </summary>
public sealed class TownPlaces
{
    public static readonly string[] Names = ["junction", "entrance", "link"];

    /// <summary>Metres of each approach counted with the box itself: a car stopping at its edge is at the junction.</summary>
    public const float ApproachMargin = 4f;

    private readonly List<(Vector2 Centre, float Half, string Name)> _boxes = [];

    public TownPlaces(TownNetwork network)
    {
        foreach (var (centre, half) in TrafficJunctions.Crossings(network)) _boxes.Add((centre, half + ApproachMargin, "junction"));
        var graph = network.Graph;
        foreach (var node in graph.Nodes)
        {
            int streets = 0, aisles = 0;
            foreach (int i in node.Edges)
            {
                var e = graph.Edges[i];
                if (graph.IsRetired(e)) continue;
                if (e.Kind == RoadKind.Street) streets++;
                else aisles++;
            }
            if (aisles > 0 && streets > 0) _boxes.Add((node.Position, TownNetwork.AisleLaneWidth + ApproachMargin, "entrance"));
        }
    }

    public string Of(Vector3 point)
    {
        foreach (var (centre, half, name) in _boxes)
        {
            if (MathF.Abs(point.X - centre.X) <= half && MathF.Abs(point.Z - centre.Y) <= half) return name;
        }
        return "link";
    }
}
