using System.Numerics;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// Builds meshes in code: boxes, cylinders, cones, planes, spheres and whole meshes added under a transform, each in
/// its own colour (vertex colours), then <see cref="Build"/>. Static helpers make the game's stock shapes: vehicle
/// bodies from a side profile, low-poly trees and street props.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    /// <summary>The colour given to shapes added without one.</summary>
    public Color CurrentColor { get; set; } = Color.White;

    public int VertexCount => _positions.Count;

    public int IndexCount => _indices.Count;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color ?? CurrentColor);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle from three vertex indices, clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat triangle facing <paramref name="outward"/> (the winding is fixed up to match).</summary>
    public MeshBuilder AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color? color = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        n = SafeNormalize(Vector3.Cross(b - a, c - a), outward);
        int i = AddVertex(a, n, new Vector2(0f, 0f), color);
        AddVertex(b, n, new Vector2(0f, 1f), color);
        AddVertex(c, n, new Vector2(1f, 1f), color);
        AddTriangle(i, i + 1, i + 2);
        return this;
    }

    /// <summary>A flat quad (corners in order around its edge) facing <paramref name="outward"/>.</summary>
    public MeshBuilder AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color? color = null,
        Vector2 uvSize = default)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (b, d) = (d, b);
        var n = SafeNormalize(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a), outward);
        var uv = uvSize == default ? Vector2.One : uvSize;
        int i = AddVertex(a, n, new Vector2(0f, uv.Y), color);
        AddVertex(b, n, new Vector2(0f, 0f), color);
        AddVertex(c, n, new Vector2(uv.X, 0f), color);
        AddVertex(d, n, new Vector2(uv.X, uv.Y), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
        return this;
    }

    /// <summary>A box of the given full size around a centre, optionally rotated. UVs run 0..1 per face, or per metre.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color? color = null, Quaternion? rotation = null, bool uvPerMetre = false)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = axes[axis] * sign;
                var u = axes[(axis + 1) % 3];
                var v = axes[(axis + 2) % 3];
                float hn = Component(h, axis), hu = Component(h, (axis + 1) % 3), hv = Component(h, (axis + 2) % 3);
                var c = n * hn;
                var a0 = c - u * hu - v * hv;
                var a1 = c + u * hu - v * hv;
                var a2 = c + u * hu + v * hv;
                var a3 = c - u * hu + v * hv;
                var uvSize = uvPerMetre ? new Vector2(hu * 2f, hv * 2f) : Vector2.One;
                AddFlatQuad(center + Vector3.Transform(a0, q), center + Vector3.Transform(a1, q),
                    center + Vector3.Transform(a2, q), center + Vector3.Transform(a3, q),
                    Vector3.Transform(n, q), color, uvSize);
            }
        }
        return this;
    }

    /// <summary>
    /// An upright cylinder (or a cone when the radii differ) standing on <paramref name="baseCenter"/>.
    /// Sides are smooth-shaded, caps flat.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 baseCenter, float radius, float height, int segments = 12, Color? color = null,
        bool caps = true, float topRadius = -1f, Quaternion? rotation = null)
    {
        segments = Math.Clamp(segments, 3, 256);
        float rTop = topRadius < 0f ? radius : topRadius;
        var q = rotation ?? Quaternion.Identity;
        // Side normal tilts up as the side leans in.
        float slope = (radius - rTop) / Math.Max(height, 1e-6f);
        int start = _positions.Count;
        for (int k = 0; k <= segments; k++)
        {
            float a = MathF.Tau * k / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            float u = (float)k / segments;
            AddVertex(baseCenter + Vector3.Transform(dir * radius, q), Vector3.Transform(n, q), new Vector2(u, 1f), color);
            AddVertex(baseCenter + Vector3.Transform(dir * rTop + new Vector3(0f, height, 0f), q), Vector3.Transform(n, q), new Vector2(u, 0f), color);
        }
        for (int k = 0; k < segments; k++)
        {
            int b0 = start + k * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // Angles grow clockwise seen from above (+z towards +x), so (b0, t1, t0) is clockwise seen from outside.
            AddTriangle(b0, t1, t0);
            AddTriangle(b0, b1, t1);
        }
        if (caps)
        {
            AddDisc(baseCenter + Vector3.Transform(new Vector3(0f, height, 0f), q), rTop, segments, Vector3.Transform(Vector3.UnitY, q), q, color);
            AddDisc(baseCenter, radius, segments, Vector3.Transform(-Vector3.UnitY, q), q, color);
        }
        return this;
    }

    /// <summary>A cone standing on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, int segments = 12, Color? color = null) =>
        AddCylinder(baseCenter, radius, height, segments, color, caps: true, topRadius: 0f);

    /// <summary>A flat horizontal plane facing up, divided into a grid; UVs repeat <paramref name="uvScale"/> times per metre.</summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float depth, int divisionsX = 1, int divisionsZ = 1,
        float uvScale = 1f, Color? color = null)
    {
        divisionsX = Math.Clamp(divisionsX, 1, 1024);
        divisionsZ = Math.Clamp(divisionsZ, 1, 1024);
        int start = _positions.Count;
        for (int iz = 0; iz <= divisionsZ; iz++)
        {
            for (int ix = 0; ix <= divisionsX; ix++)
            {
                float x = -width / 2f + width * ix / divisionsX, z = -depth / 2f + depth * iz / divisionsZ;
                AddVertex(center + new Vector3(x, 0f, z), Vector3.UnitY, new Vector2((x + width / 2f) * uvScale, (z + depth / 2f) * uvScale), color);
            }
        }
        int row = divisionsX + 1;
        for (int iz = 0; iz < divisionsZ; iz++)
        {
            for (int ix = 0; ix < divisionsX; ix++)
            {
                int a = start + iz * row + ix, b = a + row, c = b + 1, d = a + 1;
                AddTriangle(a, b, c);
                AddTriangle(a, c, d);
            }
        }
        return this;
    }

    /// <summary>A low-poly sphere (smooth, or flat-faceted for foliage and rocks).</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 10, Color? color = null, bool faceted = false,
        Vector3? scale = null)
    {
        segments = Math.Clamp(segments, 3, 128);
        int rings = Math.Max(2, segments / 2);
        var s = scale ?? Vector3.One;
        Vector3 Point(int ring, int seg)
        {
            float phi = MathF.PI * ring / rings, th = MathF.Tau * seg / segments;
            return new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
        }
        if (faceted)
        {
            for (int r = 0; r < rings; r++)
            {
                for (int k = 0; k < segments; k++)
                {
                    var p00 = center + Point(r, k) * radius * s;
                    var p01 = center + Point(r, k + 1) * radius * s;
                    var p10 = center + Point(r + 1, k) * radius * s;
                    var p11 = center + Point(r + 1, k + 1) * radius * s;
                    var outward = (p00 + p01 + p10 + p11) * 0.25f - center;
                    if (r == 0) AddFlatTriangle(p00, p10, p11, outward, color);
                    else if (r == rings - 1) AddFlatTriangle(p00, p01, p10, outward, color);
                    else AddFlatQuad(p00, p01, p11, p10, outward, color);
                }
            }
            return this;
        }
        int start = _positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            for (int k = 0; k <= segments; k++)
            {
                var unit = Point(r, k);
                AddVertex(center + unit * radius * s, SafeNormalize(unit / s, Vector3.UnitY), new Vector2((float)k / segments, (float)r / rings), color);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int k = 0; k < segments; k++)
            {
                int a = start + r * row + k, b = a + 1, c = a + row + 1, d = a + row;
                // From the top pole down, angles growing clockwise seen from above: (a, c, b) is clockwise from outside.
                if (r != 0) AddTriangle(a, c, b);
                if (r != rings - 1) AddTriangle(a, d, c);
            }
        }
        return this;
    }

    /// <summary>Adds a whole mesh under a transform (mirroring transforms keep faces the right way out), optionally tinted.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        int start = _positions.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var t = tint ?? Color.White;
        var colors = mesh.Colors;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            AddVertex(Vector3.Transform(mesh.Positions[i], transform), SafeNormalize(n, Vector3.UnitY), mesh.Uvs[i],
                (colors != null ? colors[i] : Color.White) * t);
        }
        bool mirrored = transform.GetDeterminant() < 0f;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            if (mirrored) AddTriangle(start + idx[i], start + idx[i + 2], start + idx[i + 1]);
            else AddTriangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
        }
        return this;
    }

    /// <summary>The mesh built so far (the builder can go on and build more).</summary>
    public Mesh Build(string name, bool withColors = true)
    {
        var mesh = new Mesh(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(),
            withColors ? _colors.ToArray() : null);
        return mesh;
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    // ---- stock shapes ----

    /// <summary>A box of the given full size centred on the origin, with 0..1 UVs per face.</summary>
    public static Mesh Box(Vector3 size, bool uvPerMetre = false) =>
        new MeshBuilder().AddBox(Vector3.Zero, size, uvPerMetre: uvPerMetre).Build("box", withColors: false);

    /// <summary>A unit cube centred on the origin: scale it with the transform.</summary>
    public static Mesh Cube() => Box(Vector3.One);

    /// <summary>A cylinder along y standing on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, segments).Build("cylinder", withColors: false);

    /// <summary>A cylinder along y centred on the origin (wheels: rotate it onto x).</summary>
    public static Mesh CenteredCylinder(float radius, float height, int segments = 16) =>
        new MeshBuilder().AddCylinder(new Vector3(0f, -height / 2f, 0f), radius, height, segments).Build("cylinder", withColors: false);

    /// <summary>A flat plane facing up, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth, int divisions = 1, float uvScale = 1f) =>
        new MeshBuilder().AddPlane(Vector3.Zero, width, depth, divisions, divisions, uvScale).Build("plane", withColors: false);

    public static Mesh Sphere(float radius, int segments = 16) =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, segments).Build("sphere", withColors: false);

    /// <summary>One mesh from several, each under its own transform; vertex colours are kept when any part has them.</summary>
    public static Mesh Merge(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        var b = new MeshBuilder();
        bool anyColors = false;
        for (int i = 0; i < parts.Count; i++)
        {
            b.AddMesh(parts[i].Mesh, parts[i].Transform);
            anyColors |= parts[i].Mesh.Colors != null;
        }
        return b.Build(name, anyColors);
    }

    /// <summary>
    /// A rounded vehicle body from its side outline: points (z forward, y up) around the outline, in metres, the
    /// front at +z. The outline is swept across the width with rounded shoulders and a narrower cabin; faces above
    /// the belt line are glass except the roof. Vertex-coloured, so one white material draws it.
    /// </summary>
    public static Mesh VehicleBody(IReadOnlyList<Vector2> profile, VehicleBodyStyle style)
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

    /// <summary>A low-poly broadleaf tree standing on the origin, about <paramref name="height"/> tall.</summary>
    public static Mesh Tree(int seed = 0, float height = 6f)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        var trunk = new Color(0.38f, 0.27f, 0.18f);
        float trunkH = height * 0.45f;
        b.AddCylinder(Vector3.Zero, height * 0.045f, trunkH, 6, trunk, caps: false, topRadius: height * 0.03f);
        var leaf = new Color(0.22f + 0.08f * (float)rng.NextDouble(), 0.48f + 0.1f * (float)rng.NextDouble(), 0.16f);
        int blobs = 3 + rng.Next(2);
        for (int i = 0; i < blobs; i++)
        {
            float a = MathF.Tau * i / blobs + (float)rng.NextDouble();
            float r = height * (0.2f + 0.08f * (float)rng.NextDouble());
            var c = new Vector3(MathF.Sin(a) * height * 0.12f, trunkH + height * (0.12f + 0.18f * (float)rng.NextDouble()), MathF.Cos(a) * height * 0.12f);
            var shade = Color.Lerp(leaf, new Color(0.3f, 0.55f, 0.2f), (float)rng.NextDouble() * 0.5f);
            b.AddSphere(c, r, 7, shade, faceted: true, scale: new Vector3(1f, 0.85f, 1f));
        }
        b.AddSphere(new Vector3(0f, trunkH + height * 0.32f, 0f), height * 0.24f, 7, leaf, faceted: true);
        return b.Build("tree");
    }

    /// <summary>A low-poly conifer standing on the origin.</summary>
    public static Mesh Pine(int seed = 0, float height = 8f)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, height * 0.035f, height * 0.3f, 6, new Color(0.35f, 0.24f, 0.16f), caps: false);
        var needle = new Color(0.12f, 0.34f + 0.08f * (float)rng.NextDouble(), 0.2f);
        int tiers = 3;
        for (int i = 0; i < tiers; i++)
        {
            float y = height * (0.2f + 0.22f * i);
            float r = height * (0.3f - 0.07f * i);
            b.AddCone(new Vector3(0f, y, 0f), r, height * (0.42f - 0.05f * i), 7, Color.Lerp(needle, new Color(0.2f, 0.45f, 0.25f), 0.2f * i));
        }
        return b.Build("pine");
    }

    /// <summary>An orange traffic cone with a white band, 0.7 m tall.</summary>
    public static Mesh TrafficCone()
    {
        var b = new MeshBuilder();
        var orange = new Color(1f, 0.42f, 0.05f);
        b.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.04f, 0.42f), orange);
        b.AddCylinder(new Vector3(0f, 0.04f, 0f), 0.16f, 0.3f, 10, orange, caps: false, topRadius: 0.1f);
        b.AddCylinder(new Vector3(0f, 0.34f, 0f), 0.1f, 0.12f, 10, Color.White, caps: false, topRadius: 0.075f);
        b.AddCylinder(new Vector3(0f, 0.46f, 0f), 0.075f, 0.24f, 10, orange, caps: true, topRadius: 0.02f);
        return b.Build("traffic cone");
    }

    /// <summary>A street lamp 6 m tall whose head hangs over +z; the lamp glass is at (0, 5.75, 1.2).</summary>
    public static Mesh StreetLamp()
    {
        var b = new MeshBuilder();
        var metal = new Color(0.25f, 0.27f, 0.3f);
        b.AddCylinder(Vector3.Zero, 0.12f, 0.5f, 8, metal);
        b.AddCylinder(new Vector3(0f, 0.5f, 0f), 0.07f, 5.5f, 8, metal, topRadius: 0.05f);
        b.AddBox(new Vector3(0f, 5.95f, 0.6f), new Vector3(0.08f, 0.08f, 1.3f), metal);
        b.AddBox(new Vector3(0f, 5.88f, 1.2f), new Vector3(0.34f, 0.14f, 0.55f), metal);
        b.AddBox(new Vector3(0f, 5.79f, 1.2f), new Vector3(0.28f, 0.04f, 0.46f), new Color(1f, 0.95f, 0.75f));
        return b.Build("street lamp");
    }

    /// <summary>A red and white road barrier 2 m wide (along x), 1 m tall.</summary>
    public static Mesh Barrier()
    {
        var b = new MeshBuilder();
        var grey = new Color(0.55f, 0.55f, 0.55f);
        b.AddBox(new Vector3(-0.85f, 0.5f, 0f), new Vector3(0.08f, 1f, 0.08f), grey);
        b.AddBox(new Vector3(0.85f, 0.5f, 0f), new Vector3(0.08f, 1f, 0.08f), grey);
        b.AddBox(new Vector3(-0.85f, 0.02f, 0f), new Vector3(0.1f, 0.04f, 0.6f), grey);
        b.AddBox(new Vector3(0.85f, 0.02f, 0f), new Vector3(0.1f, 0.04f, 0.6f), grey);
        for (int i = 0; i < 5; i++)
        {
            var c = i % 2 == 0 ? new Color(0.85f, 0.1f, 0.1f) : Color.White;
            b.AddBox(new Vector3(-0.8f + 0.4f * i, 0.8f, 0f), new Vector3(0.4f, 0.22f, 0.05f), c);
        }
        return b.Build("barrier");
    }

    /// <summary>A park bench 1.6 m long (along x), seat facing -z.</summary>
    public static Mesh Bench()
    {
        var b = new MeshBuilder();
        var wood = new Color(0.55f, 0.36f, 0.2f);
        var iron = new Color(0.15f, 0.15f, 0.16f);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(0.7f * s, 0.22f, 0f), new Vector3(0.06f, 0.44f, 0.45f), iron);
            b.AddBox(new Vector3(0.7f * s, 0.65f, 0.2f), new Vector3(0.06f, 0.45f, 0.06f), iron);
        }
        for (int i = 0; i < 3; i++) b.AddBox(new Vector3(0f, 0.45f, -0.15f + 0.15f * i), new Vector3(1.6f, 0.04f, 0.12f), wood);
        for (int i = 0; i < 2; i++) b.AddBox(new Vector3(0f, 0.62f + 0.16f * i, 0.22f), new Vector3(1.6f, 0.12f, 0.04f), wood);
        return b.Build("bench");
    }

    /// <summary>A street litter bin, 0.9 m tall.</summary>
    public static Mesh Bin()
    {
        var b = new MeshBuilder();
        var green = new Color(0.15f, 0.35f, 0.2f);
        b.AddCylinder(Vector3.Zero, 0.28f, 0.85f, 10, green);
        b.AddCylinder(new Vector3(0f, 0.85f, 0f), 0.3f, 0.06f, 10, new Color(0.2f, 0.2f, 0.2f));
        return b.Build("bin");
    }

    /// <summary>A fire hydrant, 0.75 m tall.</summary>
    public static Mesh Hydrant()
    {
        var b = new MeshBuilder();
        var red = new Color(0.8f, 0.1f, 0.08f);
        b.AddCylinder(Vector3.Zero, 0.14f, 0.08f, 8, red);
        b.AddCylinder(new Vector3(0f, 0.08f, 0f), 0.1f, 0.5f, 8, red);
        b.AddSphere(new Vector3(0f, 0.6f, 0f), 0.11f, 8, red);
        b.AddCylinder(new Vector3(0f, 0.38f, -0.16f), 0.04f, 0.32f, 6, red, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        b.AddCylinder(new Vector3(-0.16f, 0.38f, 0f), 0.035f, 0.32f, 6, red, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f));
        return b.Build("hydrant");
    }

    // ---- helpers ----

    private void AddDisc(Vector3 center, float radius, int segments, Vector3 normal, Quaternion q, Color? color)
    {
        if (radius <= 0f) return;
        int c = AddVertex(center, normal, new Vector2(0.5f, 0.5f), color);
        for (int k = 0; k <= segments; k++)
        {
            float a = MathF.Tau * k / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            AddVertex(center + Vector3.Transform(dir * radius, q), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f - dir.Z * 0.5f), color);
        }
        for (int k = 0; k < segments; k++)
        {
            int a = c + 1 + k, b = a + 1;
            var pa = _positions[a] - center;
            var pb = _positions[b] - center;
            if (Vector3.Dot(Vector3.Cross(pa, pb), normal) > 0f) AddTriangle(c, a, b);
            else AddTriangle(c, b, a);
        }
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-9f ? v / l : (fallback.LengthSquared() > 1e-9f ? Vector3.Normalize(fallback) : Vector3.UnitY);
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
