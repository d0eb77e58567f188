namespace Kerbside.Game.Roads;

/// <summary>
/// Shortest drives over the road network, never turning back on the road just driven (no U-turns),
/// around closed roads.
/// </summary>
public static class RoutePlanner
{
    /// <summary>
    /// The shortest route from a directed start to a target place, or null when the target cannot be
    /// reached. <paramref name="blocks"/> are road blocks: no route passes one.
    /// </summary>
    public static RoadRoute? Plan(RoadGraph graph, DirectedPosition start, RoadPosition target, IReadOnlyList<RoadPosition>? blocks = null)
    {
        var startEdge = start.Position.Edge;
        var targetEdge = target.Edge;
        float bestCost = float.PositiveInfinity;
        RouteStep? direct = null;

        // Target further along the same edge in the direction of travel.
        if (targetEdge == startEdge)
        {
            float from = start.FromBehind;
            float to = start.TowardTo ? target.Along : startEdge.Length - target.Along;
            if (to >= from - 0.01f && !Blocked(blocks, startEdge, start.Position.Along, target.Along))
            {
                bestCost = to - from;
                direct = new RouteStep(startEdge, start.Behind, from, Math.Max(from, to));
            }
        }

        // States: edge e driven into node (e.To when the low bit is 1, else e.From).
        int stateCount = graph.Edges.Count * 2;
        var cost = new float[stateCount];
        var previous = new int[stateCount];
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(previous, -1);
        var queue = new PriorityQueue<int, float>();
        int first = State(startEdge, start.Ahead);
        cost[first] = startEdge.Length - start.FromBehind;
        if (!Blocked(blocks, startEdge, start.Position.Along, start.TowardTo ? startEdge.Length : 0f)) queue.Enqueue(first, cost[first]);
        int bestState = -1;

        while (queue.TryDequeue(out int state, out float c))
        {
            if (c > cost[state] || c >= bestCost) continue;
            var edge = graph.Edges[state >> 1];
            var node = (state & 1) == 1 ? edge.To : edge.From;

            foreach (int ei in node.Edges)
            {
                var next = graph.Edges[ei];
                if (next == edge) continue;
                if (next == targetEdge && !Blocked(blocks, next, next.From == node ? 0f : next.Length, target.Along))
                {
                    float reach = c + (next.From == node ? target.Along : next.Length - target.Along);
                    if (reach < bestCost)
                    {
                        bestCost = reach;
                        bestState = state;
                        direct = null;
                    }
                }
                if (Blocked(blocks, next, 0f, next.Length)) continue;
                int ns = State(next, next.Other(node));
                float nc = c + next.Length;
                if (nc < cost[ns])
                {
                    cost[ns] = nc;
                    previous[ns] = state;
                    queue.Enqueue(ns, nc);
                }
            }
        }

        if (direct is { } d) return new RoadRoute([d]);
        if (bestState < 0) return null;

        var chain = new List<int>();
        for (int s = bestState; s >= 0; s = previous[s]) chain.Add(s);
        chain.Reverse();

        var steps = new List<RouteStep>(chain.Count + 1);
        for (int i = 0; i < chain.Count; i++)
        {
            var e = graph.Edges[chain[i] >> 1];
            var into = (chain[i] & 1) == 1 ? e.To : e.From;
            var from = e.Other(into);
            float enter = i == 0 ? start.FromBehind : 0f;
            steps.Add(new RouteStep(e, from, enter, e.Length));
        }
        var lastNode = (bestState & 1) == 1 ? graph.Edges[bestState >> 1].To : graph.Edges[bestState >> 1].From;
        float exit = targetEdge.From == lastNode ? target.Along : targetEdge.Length - target.Along;
        steps.Add(new RouteStep(targetEdge, lastNode, 0f, exit));
        return new RoadRoute(steps);
    }

    /// <summary>
    /// Plans through several targets in order (a checkpoint course, then the finish); each leg starts
    /// where the previous one ended, travelling the same way. Null when any target cannot be reached.
    /// </summary>
    public static List<RoadRoute>? PlanThrough(RoadGraph graph, DirectedPosition start, IReadOnlyList<RoadPosition> targets,
        IReadOnlyList<RoadPosition>? blocks = null)
    {
        var legs = new List<RoadRoute>(targets.Count);
        var at = start;
        foreach (var t in targets)
        {
            var leg = Plan(graph, at, t, blocks);
            if (leg == null) return null;
            legs.Add(leg);
            at = leg.End;
        }
        return legs;
    }

    /// <summary>True when a block stands on the edge between the two distances (measured from its From node).</summary>
    private static bool Blocked(IReadOnlyList<RoadPosition>? blocks, RoadEdge edge, float a, float b)
    {
        if (blocks == null) return false;
        float lo = Math.Min(a, b), hi = Math.Max(a, b);
        foreach (var block in blocks)
        {
            if (block.Edge == edge && block.Along >= lo && block.Along <= hi) return true;
        }
        return false;
    }

    private static int State(RoadEdge edge, RoadNode into) => edge.Index * 2 + (into == edge.To ? 1 : 0);
}
