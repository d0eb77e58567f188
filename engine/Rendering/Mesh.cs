using System.Numerics;

namespace Kerbside.Engine.Rendering;

/// <summary>Triangle geometry: positions, normals, texture coordinates, optional vertex colours and indices.</summary>
/// <remarks>The arrays are the mesh's own; after changing them call <see cref="MarkChanged"/> so the renderer uploads again.</remarks>
public sealed class Mesh
{
    private Bounds? _bounds;

    public Mesh(string name = "mesh") => Name = name;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Validate();
    }

    public string Name { get; set; }

    public Vector3[] Positions { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    public Vector2[] Uvs { get; set; } = [];

    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; set; }

    /// <summary>Three indices per triangle, clockwise seen from outside (left-handed world: +x right, +y up, +z forward).</summary>
    public int[] Indices { get; set; } = [];

    /// <summary>Bumps on every change; the renderer re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    public Bounds Bounds => _bounds ??= ComputeBounds();

    /// <summary>Call after editing the arrays.</summary>
    public void MarkChanged()
    {
        _bounds = null;
        Version++;
    }

    /// <summary>Throws when the arrays do not describe a valid mesh.</summary>
    public void Validate()
    {
        int n = Positions.Length;
        if (Normals.Length != n) throw new InvalidOperationException($"mesh '{Name}': {Normals.Length} normals for {n} vertices");
        if (Uvs.Length != n) throw new InvalidOperationException($"mesh '{Name}': {Uvs.Length} uvs for {n} vertices");
        if (Colors != null && Colors.Length != n) throw new InvalidOperationException($"mesh '{Name}': {Colors.Length} colours for {n} vertices");
        if (Indices.Length % 3 != 0) throw new InvalidOperationException($"mesh '{Name}': {Indices.Length} indices is not a whole number of triangles");
        foreach (int i in Indices)
        {
            if ((uint)i >= (uint)n) throw new InvalidOperationException($"mesh '{Name}': index {i} outside {n} vertices");
        }
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Positions.Length];
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            // Clockwise seen from outside in a left-handed world: cross(b - a, c - a) points out.
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        Normals = normals;
        MarkChanged();
    }

    private Bounds ComputeBounds()
    {
        var b = Bounds.Empty;
        foreach (var p in Positions) b = b.Encapsulate(p);
        return b;
    }
}
