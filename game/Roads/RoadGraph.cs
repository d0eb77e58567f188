using System.Numerics;

namespace Kerbside.Game.Roads;

/// <summary>The town's road network: nodes joined by straight two-way roads.</summary>
public sealed class RoadGraph
{
    private readonly List<RoadNode> _nodes = [];
    private readonly List<RoadEdge> _edges = [];
    private readonly Dictionary<string, RoadNode> _nodesById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoadEdge> _edgesById = new(StringComparer.Ordinal);

    public IReadOnlyList<RoadNode> Nodes => _nodes;

    /// <summary>Every edge ever added; split edges stay listed but are marked <see cref="IsRetired"/>.</summary>
    public IReadOnlyList<RoadEdge> Edges => _edges;

    private readonly HashSet<int> _retired = [];

    public bool IsRetired(RoadEdge edge) => _retired.Contains(edge.Index);

    public RoadNode AddNode(string id, Vector2 position)
    {
        if (_nodesById.ContainsKey(id)) throw new ArgumentException($"node '{id}' already exists", nameof(id));
        var node = new RoadNode(_nodes.Count, id, position);
        _nodes.Add(node);
        _nodesById.Add(id, node);
        return node;
    }

    public RoadEdge AddEdge(string id, string from, string to, int lanesPerDirection, float laneWidth,
        RoadKind kind = RoadKind.Street, float parkingStrip = 0f)
    {
        var a = FindNode(from) ?? throw new ArgumentException($"road '{id}': no node '{from}'", nameof(from));
        var b = FindNode(to) ?? throw new ArgumentException($"road '{id}': no node '{to}'", nameof(to));
        return AddEdge(id, a, b, lanesPerDirection, laneWidth, kind, parkingStrip);
    }

    private RoadEdge AddEdge(string id, RoadNode a, RoadNode b, int lanes, float laneWidth, RoadKind kind, float parkingStrip)
    {
        if (a == b) throw new ArgumentException($"road '{id}' starts and ends at '{a.Id}'");
        if (_edgesById.ContainsKey(id)) throw new ArgumentException($"road '{id}' already exists", nameof(id));
        if (lanes < 1) throw new ArgumentOutOfRangeException(nameof(lanes), $"road '{id}' needs at least one lane each way");
        var edge = new RoadEdge(_edges.Count, id, a, b, lanes, laneWidth, kind, parkingStrip);
        _edges.Add(edge);
        _edgesById.Add(id, edge);
        a.EdgeList.Add(edge.Index);
        b.EdgeList.Add(edge.Index);
        return edge;
    }

    public RoadNode? FindNode(string id) => _nodesById.GetValueOrDefault(id);

    public RoadEdge? FindEdge(string id) => _edgesById.GetValueOrDefault(id);

    /// <summary>The live edge joining two nodes, if any.</summary>
    public RoadEdge? FindEdge(RoadNode a, RoadNode b)
    {
        foreach (int i in a.EdgeList)
        {
            var e = _edges[i];
            if (e.Other(a) == b) return e;
        }
        return null;
    }

    /// <summary>
    /// Puts a new node on an edge <paramref name="along"/> metres from its From node (a T junction,
    /// for example a car park entrance); the edge is replaced by its two halves.
    /// </summary>
    public RoadNode SplitEdge(RoadEdge edge, float along, string nodeId)
    {
        if (IsRetired(edge)) throw new ArgumentException($"road '{edge.Id}' was already split");
        if (along <= 0.5f || along >= edge.Length - 0.5f)
            throw new ArgumentOutOfRangeException(nameof(along), $"split point {along:0.#} m is not inside road '{edge.Id}'");
        var node = AddNode(nodeId, edge.PointAt(along));
        _retired.Add(edge.Index);
        edge.From.EdgeList.Remove(edge.Index);
        edge.To.EdgeList.Remove(edge.Index);
        AddEdge(edge.Id + "/a", edge.From, node, edge.LanesPerDirection, edge.LaneWidth, edge.Kind, edge.ParkingStrip);
        AddEdge(edge.Id + "/b", node, edge.To, edge.LanesPerDirection, edge.LaneWidth, edge.Kind, edge.ParkingStrip);
        return node;
    }

    /// <summary>The nearest place on any live edge's centre line, with the sideways offset of the point.</summary>
    public RoadPosition? Locate(Vector2 point)
    {
        RoadPosition? best = null;
        float bestDistance = float.MaxValue;
        foreach (var e in _edges)
        {
            if (_retired.Contains(e.Index)) continue;
            float d = RoadGeometry.DistanceToSegment(point, e.From.Position, e.To.Position, out float t);
            // A junction point belongs to the widest road there, so keep the first strictly nearer hit.
            if (d < bestDistance - 1e-4f)
            {
                bestDistance = d;
                float along = t * e.Length;
                float offset = Vector2.Dot(point - e.PointAt(along), RoadGeometry.Right(e.Direction));
                best = new RoadPosition(e, along, offset);
            }
        }
        return best;
    }

    /// <summary>True when the point lies on a carriageway or within <paramref name="margin"/> of a kerb.</summary>
    public bool IsOnOrBesideRoad(Vector2 point, float margin)
    {
        foreach (var e in _edges)
        {
            if (_retired.Contains(e.Index)) continue;
            float d = RoadGeometry.DistanceToSegment(point, e.From.Position, e.To.Position, out _);
            if (d <= e.HalfWidth + margin) return true;
        }
        return false;
    }
}
