using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Vehicles;

/// <summary>
/// Makes a vehicle's windows see-through: the faces of a body mesh drawn in a glass colour, and the flanks and raked
/// panes above the belt line (cut along it), move into a mesh of their own, drawn tinted and half transparent by a child renderer,
/// so the driver shows through them. Each source mesh is split once and the halves are shared by every vehicle
/// built from it.
/// </summary>
public static class CabinGlass
{
    /// <summary>Opacity of the tinted glass.</summary>
    public const float Opacity = 0.4f;

    // Vehicle meshes are built once and kept, so their halves are kept with them.
    private static readonly Dictionary<(Mesh, Color, float?), Split> Splits = new();
    private static readonly object Gate = new();

    private sealed record Split(Mesh Solid, Mesh? Glass);

    /// <summary>
    /// Moves the faces coloured <paramref name="glass"/>, and with a <paramref name="beltLine"/> the flanks and raked panes above it (the
    /// mesh in the vehicle's frame), out of the renderer's mesh into a transparent child "Glass".
    /// </summary>
    public static MeshRenderer? SeeThrough(MeshRenderer renderer, Color glass, float? beltLine = null)
    {
        if (renderer.Mesh is not { Colors: not null } mesh) return null;
        Split split;
        lock (Gate)
        {
            if (!Splits.TryGetValue((mesh, glass, beltLine), out split!))
            {
                split = SplitOff(mesh, glass, beltLine);
                Splits.Add((mesh, glass, beltLine), split);
            }
        }
        if (split.Glass == null) return null;
        renderer.Mesh = split.Solid;
        var pane = renderer.Object.AddChild("Glass");
        return pane.AddComponent(new MeshRenderer(split.Glass, new Material("window glass", Color.White.WithAlpha(Opacity))
        {
            Transparent = true,
            Smoothness = 0.9f,
        })
        { CastShadows = false });
    }

    private static Split SplitOff(Mesh mesh, Color glass, float? beltLine)
    {
        var colors = mesh.Colors!;
        var solid = new MeshBuilder();
        var pane = new MeshBuilder();
        var idx = mesh.Indices;
        Span<Corner> tri = stackalloc Corner[3];
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int i = idx[t + k];
                tri[k] = new Corner(mesh.Positions[i], mesh.Normals[i], i < mesh.Uvs.Length ? mesh.Uvs[i] : default, colors[i]);
            }
            if (Near(tri[0].Color, glass) && Near(tri[1].Color, glass) && Near(tri[2].Color, glass))
            {
                Add(pane, tri[0], tri[1], tri[2], null);
                continue;
            }
            var n = Vector3.Cross(tri[1].Position - tri[0].Position, tri[2].Position - tri[0].Position);
            if (beltLine is not { } belt || n.LengthSquared() < 1e-12f || !IsWindow(tri, Vector3.Normalize(n), belt))
            {
                Add(solid, tri[0], tri[1], tri[2], null);
                continue;
            }
            Cut(tri, beltLine!.Value, solid, pane, glass);
        }
        if (pane.IndexCount == 0) return new Split(mesh, null);
        return new Split(solid.Build(mesh.Name), pane.Build(mesh.Name + " glass"));
    }

    /// <summary>
    /// A flank above the belt line, or a raked pane (windscreen, rear window) that lies above it or rises well over
    /// it; not the roof, and not a bonnet or boot lid that only grazes the line.
    /// </summary>
    private static bool IsWindow(ReadOnlySpan<Corner> tri, Vector3 normal, float belt)
    {
        if (MathF.Abs(normal.X) > 0.7f) return true;
        if (normal.Y >= 0.96f || MathF.Abs(normal.Z) < 0.25f) return false;
        float low = MathF.Min(tri[0].Position.Y, MathF.Min(tri[1].Position.Y, tri[2].Position.Y));
        float high = MathF.Max(tri[0].Position.Y, MathF.Max(tri[1].Position.Y, tri[2].Position.Y));
        return low >= belt - 0.001f || high >= belt + 0.2f;
    }

    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv, Color Color)
    {
        public static Corner Lerp(Corner a, Corner b, float t) => new(Vector3.Lerp(a.Position, b.Position, t),
            Vector3.Normalize(Vector3.Lerp(a.Normal, b.Normal, t)), Vector2.Lerp(a.Uv, b.Uv, t), Color.Lerp(a.Color, b.Color, t));
    }

    /// <summary>Cuts a window triangle along the belt line: the part below stays solid, the part above turns to glass.</summary>
    private static void Cut(ReadOnlySpan<Corner> tri, float belt, MeshBuilder solid, MeshBuilder pane, Color glass)
    {
        Span<Corner> below = stackalloc Corner[4];
        Span<Corner> above = stackalloc Corner[4];
        int nb = 0, na = 0;
        for (int k = 0; k < 3; k++)
        {
            var a = tri[k];
            var b = tri[(k + 1) % 3];
            bool aUp = a.Position.Y > belt, bUp = b.Position.Y > belt;
            if (aUp) above[na++] = a; else below[nb++] = a;
            if (aUp != bUp)
            {
                var cut = Corner.Lerp(a, b, (belt - a.Position.Y) / (b.Position.Y - a.Position.Y));
                above[na++] = cut;
                below[nb++] = cut;
            }
        }
        Fan(solid, below[..nb], null);
        Fan(pane, above[..na], glass);
    }

    private static void Fan(MeshBuilder into, ReadOnlySpan<Corner> polygon, Color? color)
    {
        for (int k = 1; k + 1 < polygon.Length; k++) Add(into, polygon[0], polygon[k], polygon[k + 1], color);
    }

    private static void Add(MeshBuilder into, Corner a, Corner b, Corner c, Color? color)
    {
        int ia = into.AddVertex(a.Position, a.Normal, a.Uv, color ?? a.Color);
        int ib = into.AddVertex(b.Position, b.Normal, b.Uv, color ?? b.Color);
        int ic = into.AddVertex(c.Position, c.Normal, c.Uv, color ?? c.Color);
        into.AddTriangle(ia, ib, ic);
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;
}
