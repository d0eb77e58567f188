using System.Numerics;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// Builds meshes in code: boxes, cylinders, cones, planes, spheres and whole meshes added under a transform, each in
/// its own colour (vertex colours), then <see cref="Build"/>.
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
}
