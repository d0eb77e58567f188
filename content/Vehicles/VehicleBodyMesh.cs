using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Vehicles;

/// <summary>Vehicle bodies built from a side outline: the garage vehicles, traffic cars and parked cars.</summary>
public static class VehicleBodyMesh
{
    /// <summary>
    /// A rounded vehicle body from its side outline: points (z forward, y up) around the outline, in metres, the
    /// front at +z. The outline is swept across the width with rounded shoulders and a narrower cabin; faces above
    /// the belt line are glass except the roof. Vertex-coloured, so one white material draws it.
    /// </summary>
    public static Mesh Build(IReadOnlyList<Vector2> profile, VehicleBodyStyle style)
    {
        if (profile.Count < 3) throw new ArgumentException("a side profile needs at least three points", nameof(profile));
        var pts = new Vector2[profile.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = profile[i];
        // Orientation: make the outline run counter-clockwise in (z, y), so cross-width rings face out consistently.
        if (SignedArea(pts) < 0f) Array.Reverse(pts);
        var centre = Vector2.Zero;
        foreach (var p in pts) centre += p;
        centre /= pts.Length;

        int seg = Math.Clamp(style.Segments, 2, 32);
        float halfW = style.Width / 2f;
        float round = Math.Clamp(style.Roundness, 0f, 1f);
        int n = pts.Length;

        // grid[i, j]: profile point i at cross-width step j (j = 0 left side, seg right side).
        var grid = new Vector3[n, seg + 1];
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j <= seg; j++)
            {
                float u = -1f + 2f * j / seg;
                grid[i, j] = BodyPoint(pts[i], u, centre, halfW, round, style);
            }
        }

        var b = new MeshBuilder();
        var sideGlass = style.GlassColor;
        for (int i = 0; i < n; i++)
        {
            int i1 = (i + 1) % n;
            var edge = pts[i1] - pts[i];
            // Outward in the profile plane for a counter-clockwise outline (z, y): rotate the edge clockwise.
            var out2 = new Vector2(edge.Y, -edge.X);
            for (int j = 0; j < seg; j++)
            {
                var a = grid[i, j];
                var bq = grid[i1, j];
                var c = grid[i1, j + 1];
                var d = grid[i, j + 1];
                float uMid = -1f + 2f * (j + 0.5f) / seg;
                var outward = new Vector3(uMid * 0.6f, out2.Y, out2.X);
                var n3 = Vector3.Normalize(Vector3.Cross(bq - a, c - a) + Vector3.Cross(c - a, d - a));
                if (Vector3.Dot(n3, outward) < 0f) n3 = -n3;
                float yMid = (a.Y + bq.Y + c.Y + d.Y) * 0.25f;
                var color = yMid > style.BeltLine && n3.Y < 0.8f ? sideGlass : style.BodyColor;
                if (out2.Y < -0.5f * out2.Length()) color = style.TrimColor;
                b.AddFlatQuad(a, bq, c, d, outward, color);
            }
        }

        // The two side faces: the outline at the outermost steps, split into triangles.
        var tris = Triangulate(pts);
        for (int side = 0; side <= 1; side++)
        {
            int j = side == 0 ? 0 : seg;
            var outward = side == 0 ? -Vector3.UnitX : Vector3.UnitX;
            for (int t = 0; t < tris.Count; t += 3)
            {
                var pa = grid[tris[t], j];
                var pb = grid[tris[t + 1], j];
                var pc = grid[tris[t + 2], j];
                float yMid = (pa.Y + pb.Y + pc.Y) / 3f;
                b.AddFlatTriangle(pa, pb, pc, outward, yMid > style.BeltLine ? sideGlass : style.BodyColor);
            }
        }
        return b.Build("vehicle body");
    }

    private static Vector3 BodyPoint(Vector2 p, float u, Vector2 centre, float halfW, float round, VehicleBodyStyle style)
    {
        // The cabin narrows smoothly from just below the belt line.
        float t = SmoothStep(style.BeltLine - 0.05f, style.BeltLine + 0.3f, p.Y);
        float hw = halfW * (1f + (style.CabinWidthScale - 1f) * t);
        // Shoulders: towards the sides the outline draws in towards its centre.
        float edge = 1f - MathF.Sqrt(Math.Max(0f, 1f - u * u));
        float shrinkZ = 1f - round * 0.1f * edge;
        float shrinkY = 1f - round * (p.Y > centre.Y ? 0.25f : 0.06f) * edge;
        var q = centre + (p - centre) * new Vector2(shrinkZ, shrinkY);
        float x = u * hw * (1f - round * 0.08f * edge);
        return new Vector3(x, q.Y, q.X);
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float SignedArea(Vector2[] p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon; returns index triples.</summary>
    private static List<int> Triangulate(Vector2[] p)
    {
        var result = new List<int>();
        var idx = new List<int>();
        for (int i = 0; i < p.Length; i++) idx.Add(i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ia = idx[(k + idx.Count - 1) % idx.Count], ib = idx[k], ic = idx[(k + 1) % idx.Count];
                var a = p[ia];
                var b = p[ib];
                var c = p[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex or flat corner
                bool inside = false;
                for (int m = 0; m < idx.Count && !inside; m++)
                {
                    int im = idx[m];
                    if (im == ia || im == ib || im == ic) continue;
                    inside = InTriangle(p[im], a, b, c);
                }
                if (inside) continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate outline: fan the rest
        }
        for (int k = 1; k + 1 < idx.Count; k++)
        {
            result.Add(idx[0]);
            result.Add(idx[k]);
            result.Add(idx[k + 1]);
        }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
