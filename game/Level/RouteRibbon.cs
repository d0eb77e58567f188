using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Level;

/// <summary>
/// A flat strip along a polyline, written into a mesh of fixed size: a route drawn again keeps the mesh's arrays
/// (so the renderer refills its buffers and nothing is allocated); the slots past the line's end collapse onto its
/// last point.
/// </summary>
public static class RouteRibbon
{
    private const int IndicesPerPoint = 12;

    /// <summary>An empty strip with room for <paramref name="capacity"/> points.</summary>
    public static Mesh Create(string name, int capacity)
    {
        capacity = Math.Max(2, capacity);
        var normals = new Vector3[capacity * 2];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh(name, new Vector3[capacity * 2], normals, new Vector2[capacity * 2], new int[(capacity - 1) * IndicesPerPoint]);
    }

    /// <summary>Points the mesh has room for.</summary>
    public static int Capacity(Mesh mesh) => mesh.Positions.Length / 2;

    /// <summary>
    /// Writes the strip of <paramref name="width"/> at height <paramref name="y"/> along <paramref name="points"/>;
    /// false (and the mesh untouched) when the line has more points than the mesh has room for.
    /// </summary>
    public static bool Write(Mesh mesh, ReadOnlySpan<Vector2> points, float y, float width)
    {
        if (points.Length > Capacity(mesh)) return false;
        var pos = mesh.Positions;
        var uvs = mesh.Uvs;
        var idx = mesh.Indices;
        float half = width * 0.5f;
        int v = 0, ix = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var before = points[Math.Max(0, i - 1)];
            var after = points[Math.Min(points.Length - 1, i + 1)];
            var dir = after - before;
            if (dir.LengthSquared() < 1e-6f) continue;
            dir = Vector2.Normalize(dir);
            var side = new Vector2(dir.Y, -dir.X) * half;
            var p = points[i];
            int l = v;
            pos[v] = new Vector3(p.X - side.X, y, p.Y - side.Y);
            uvs[v++] = new Vector2(0f, i);
            pos[v] = new Vector3(p.X + side.X, y, p.Y + side.Y);
            uvs[v++] = new Vector2(1f, i);
            if (l >= 2)
            {
                // Both windings: the strip shows from above whichever way the line turns.
                int previous = l - 2;
                Triangle(idx, ref ix, previous, l, previous + 1);
                Triangle(idx, ref ix, previous + 1, l, l + 1);
                Triangle(idx, ref ix, previous, previous + 1, l);
                Triangle(idx, ref ix, previous + 1, l + 1, l);
            }
        }
        var rest = v > 0 ? pos[v - 1] : new Vector3(0f, y, 0f);
        for (int k = v; k < pos.Length; k++)
        {
            pos[k] = rest;
            uvs[k] = default;
        }
        int last = Math.Max(0, v - 1);
        for (int k = ix; k < idx.Length; k++) idx[k] = last;
        mesh.MarkChanged();
        return true;
    }

    private static void Triangle(int[] idx, ref int ix, int a, int b, int c)
    {
        idx[ix++] = a;
        idx[ix++] = b;
        idx[ix++] = c;
    }
}
