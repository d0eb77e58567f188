using System.Numerics;
using Kerbside.Content.Town;
using Kerbside.Engine.Objects;
using Kerbside.Game.Roads;
using Kerbside.Game.Traffic;

namespace Kerbside.Content.Traffic;

/// <summary>
/// The junctions of a town where traffic gives way: a box over every place where streets cross or turn that a
/// traffic loop runs through, and the keeper of the right of way for the cars of the given zones.
/// </summary>
public static class TrafficJunctions
{
    /// <summary>Every place where streets cross or turn: its centre and half the width of its widest street.</summary>
    public static List<(Vector2 Centre, float Half)> Crossings(TownNetwork network)
    {
        var graph = network.Graph;
        var list = new List<(Vector2, float)>();
        foreach (var node in graph.Nodes)
        {
            int streets = 0;
            float half = 0f;
            var first = Vector2.Zero;
            bool turns = false;
            foreach (int i in node.Edges)
            {
                var e = graph.Edges[i];
                if (graph.IsRetired(e) || e.Kind != RoadKind.Street) continue;
                var dir = Vector2.Normalize(e.Other(node).Position - node.Position);
                if (streets == 0) first = dir;
                else if (MathF.Abs(Vector2.Dot(first, dir)) < 0.95f) turns = true;
                streets++;
                half = Math.Max(half, e.HalfWidth);
            }
            if (streets >= 3 || (streets == 2 && turns)) list.Add((node.Position, half));
        }
        return list;
    }

    /// <summary>A root object holding the keeper for the cars under <paramref name="zones"/> and the boxes their loops run through.</summary>
    public static SceneObject Build(TownNetwork network, IReadOnlyList<SceneObject> zones, Func<Vector2, float>? roadHeight = null)
    {
        var height = roadHeight ?? (_ => 0f);
        var root = new SceneObject("Junctions");
        var keeper = new RightOfWay();
        foreach (var zone in zones) keeper.cars.AddRange(zone.GetComponentsInChildren<AICarScript>(includeInactive: true));
        foreach (var (centre, half) in Crossings(network))
        {
            if (!OnAnyLoop(network, centre, half)) continue;
            var box = root.AddChild("Junction", new Vector3(centre.X, height(centre), centre.Y));
            keeper.junctions.Add(box.AddComponent(new JunctionBox { halfSize = half }));
        }
        root.AddComponent(keeper);
        return root;
    }

    private static bool OnAnyLoop(TownNetwork network, Vector2 centre, float half)
    {
        foreach (var loop in network.TrafficLoops)
        {
            foreach (var p in loop.Path.Points)
            {
                if (MathF.Abs(p.X - centre.X) <= half && MathF.Abs(p.Y - centre.Y) <= half) return true;
            }
        }
        return false;
    }
}
