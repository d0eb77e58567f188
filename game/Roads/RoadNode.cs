using System.Numerics;

namespace Kerbside.Game.Roads;

/// <summary>A junction, bend or dead end of the road network, on the ground plane (x, z).</summary>
public sealed class RoadNode(int index, string id, Vector2 position)
{
    public int Index { get; } = index;

    public string Id { get; } = id;

    /// <summary>World x in X and world z in Y.</summary>
    public Vector2 Position { get; } = position;

    internal List<int> EdgeList { get; } = [];

    /// <summary>Indices of the edges that meet here.</summary>
    public IReadOnlyList<int> Edges => EdgeList;
}
