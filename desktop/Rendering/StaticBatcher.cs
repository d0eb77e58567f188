using System.Numerics;
using Kerbside.Engine.Rendering;
using EngineMesh = Kerbside.Engine.Rendering.Mesh;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Merges static renderers that share a material into one mesh per map cell, so a town of thousands of objects
/// costs a few dozen draw calls. Members are re-checked a slice per frame; a moved, switched or changed member
/// sends its cell back to be merged again.
/// </summary>
internal sealed class StaticBatcher
{
    public const float CellSize = 128f;
    private const int ChecksPerFrame = 2000;

    private readonly Dictionary<MeshRenderer, StaticMember> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticMember> _memberList = new();
    private readonly Dictionary<CellKey, StaticCell> _cells = new();
    private readonly List<StaticCell> _cellList = new();
    private readonly HashSet<MeshRenderer> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly MeshBuilder _builder = new();
    private readonly Dictionary<int, int> _remap = new();
    private readonly Dictionary<SurfaceKey, Material> _drawMaterials = new();
    private const int MaxCellsPerMember = 1024;
    private int _generation = -1;
    private int _cursor;

    public List<StaticCell> Cells => _cellList;

    /// <summary>Where merged scenery changed in the last update: the old and new extent of each cell merged again.</summary>
    public List<Bounds> Changed { get; } = new();

    /// <summary>Brings the member set in line with the scene's static renderers (after a rescan).</summary>
    public void Sync(SceneContents contents)
    {
        if (contents.Generation == _generation) return;
        _generation = contents.Generation;
        _seen.Clear();
        var list = contents.Static;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            _seen.Add(r);
            if (_members.ContainsKey(r)) continue;
            var m = new StaticMember(r);
            _members[r] = m;
            _memberList.Add(m);
            Place(m);
        }
        for (int i = _memberList.Count - 1; i >= 0; i--)
        {
            var m = _memberList[i];
            if (_seen.Contains(m.Renderer)) continue;
            m.LeaveCells();
            _members.Remove(m.Renderer);
            _memberList.RemoveAt(i);
        }
    }

    /// <summary>
    /// Places and merges the static renderers of a scene that has not started yet, without the GPU (off the main
    /// thread is fine while nothing else touches the scene); the merged meshes are uploaded as they are drawn.
    /// </summary>
    public void Prepare(IReadOnlyList<MeshRenderer> statics)
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var r = statics[i];
            if (_members.ContainsKey(r)) continue;
            var m = new StaticMember(r);
            _members[r] = m;
            _memberList.Add(m);
            Place(m);
        }
        var dirty = _cellList.FindAll(c => c.Dirty);
        // Cells merge independently: each worker brings its own builder.
        Parallel.ForEach(dirty, () => (new MeshBuilder(), new Dictionary<int, int>()), (cell, _, tools) =>
        {
            Merge(cell, tools.Item1, tools.Item2);
            return tools;
        }, _ => { });
    }

    /// <summary>Checks a slice of the members for changes, then merges dirty cells again.</summary>
    public void Update(GpuCache gpu)
    {
        int n = Math.Min(ChecksPerFrame, _memberList.Count);
        for (int k = 0; k < n; k++)
        {
            if (_cursor >= _memberList.Count) _cursor = 0;
            var m = _memberList[_cursor++];
            if (!m.IsCurrent()) Place(m);
        }
        Changed.Clear();
        for (int i = _cellList.Count - 1; i >= 0; i--)
        {
            var cell = _cellList[i];
            if (!cell.Dirty) continue;
            var before = cell.Bounds;
            Rebuild(cell, gpu);
            Changed.Add(before.Encapsulate(cell.Bounds));
            if (cell.Members.Count == 0)
            {
                _cells.Remove(cell.Key);
                _cellList.RemoveAt(i);
            }
        }
        // Scene gone: its surfaces (and their textures) need not be kept.
        if (_cellList.Count == 0 && _drawMaterials.Count > 0) _drawMaterials.Clear();
    }

    /// <summary>Drops every merged mesh (scene gone or window closing).</summary>
    public void Clear(GpuCache gpu)
    {
        foreach (var cell in _cellList)
        {
            if (cell.Merged != null) gpu.Forget(cell.Merged);
        }
        _cells.Clear();
        _cellList.Clear();
        _drawMaterials.Clear();
        _members.Clear();
        _memberList.Clear();
        _generation = -1;
    }

    private void Place(StaticMember m)
    {
        m.LeaveCells();
        m.Snapshot();
        if (m.Material == null || m.Mesh == null) return;
        var bounds = m.Renderer.WorldBounds;
        int x0 = CellOf(bounds.Min.X), x1 = CellOf(bounds.Max.X), z0 = CellOf(bounds.Min.Z), z1 = CellOf(bounds.Max.Z);
        // A mesh larger than a cell (ground, a whole street) is cut up so each cell keeps its own triangles.
        bool split = (x0 != x1 || z0 != z1) && (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerMember;
        if (!split)
        {
            var centre = bounds.Center;
            x0 = x1 = CellOf(centre.X);
            z0 = z1 = CellOf(centre.Z);
        }
        m.Split = split;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                var key = new CellKey(x, z, SurfaceKey.Of(m.Material), m.Renderer.CastShadows, m.Range);
                if (!_cells.TryGetValue(key, out var cell))
                {
                    cell = new StaticCell(key, DrawMaterial(key.Surface, m.Material));
                    _cells[key] = cell;
                    _cellList.Add(cell);
                }
                cell.Add(m);
            }
        }
    }

    internal static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    private Material DrawMaterial(SurfaceKey surface, Material like)
    {
        if (!_drawMaterials.TryGetValue(surface, out var m))
        {
            m = like.Clone(like.Name);
            m.Color = Kerbside.Engine.Rendering.Color.White;
            _drawMaterials[surface] = m;
        }
        return m;
    }

    private void Rebuild(StaticCell cell, GpuCache gpu)
    {
        if (cell.Merged != null) gpu.Forget(cell.Merged);
        Merge(cell, _builder, _remap);
        if (cell.Merged != null) gpu.Mesh(cell.Merged);
    }

    private static void Merge(StaticCell cell, MeshBuilder builder, Dictionary<int, int> remap)
    {
        cell.Merged = null;
        cell.Dirty = false;
        builder.Clear();
        var bounds = Bounds.Empty;
        foreach (var m in cell.Members)
        {
            if (!m.Active || m.Mesh == null) continue;
            var world = m.World;
            var tint = m.Color;
            if (m.Split)
            {
                bounds = bounds.Encapsulate(AddPart(builder, remap, m.Mesh, world, cell.Key.X, cell.Key.Z, tint));
                continue;
            }
            builder.AddMesh(m.Mesh, world, tint);
            bounds = bounds.Encapsulate(m.Mesh.Bounds.Transformed(world));
        }
        cell.Bounds = bounds;
        if (builder.VertexCount == 0) return;
        cell.Merged = builder.Build($"static cell {cell.Key.X},{cell.Key.Z} {cell.Material.Name}");
        builder.Clear();
    }

    /// <summary>Adds the triangles of a mesh whose centre lies in one cell; returns their bounds.</summary>
    private static Bounds AddPart(MeshBuilder builder, Dictionary<int, int> remap, EngineMesh mesh, Matrix4x4 world, int cx, int cz, Kerbside.Engine.Rendering.Color tint)
    {
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = world.GetDeterminant() < 0f;
        remap.Clear();
        var bounds = Bounds.Empty;
        var idx = mesh.Indices;
        Span<int> tri = stackalloc int[3];
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = Vector3.Transform(mesh.Positions[idx[t]], world);
            var b = Vector3.Transform(mesh.Positions[idx[t + 1]], world);
            var c = Vector3.Transform(mesh.Positions[idx[t + 2]], world);
            var centre = (a + b + c) / 3f;
            if (CellOf(centre.X) != cx || CellOf(centre.Z) != cz) continue;
            for (int k = 0; k < 3; k++)
            {
                int src = idx[t + k];
                if (!remap.TryGetValue(src, out int dst))
                {
                    var p = Vector3.Transform(mesh.Positions[src], world);
                    var n = Vector3.TransformNormal(mesh.Normals[src], normalMatrix);
                    n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                    dst = builder.AddVertex(p, n, mesh.Uvs[src], (mesh.Colors?[src] ?? Kerbside.Engine.Rendering.Color.White) * tint);
                    remap[src] = dst;
                    bounds = bounds.Encapsulate(p);
                }
                tri[k] = dst;
            }
            if (mirrored) builder.AddTriangle(tri[0], tri[2], tri[1]);
            else builder.AddTriangle(tri[0], tri[1], tri[2]);
        }
        return bounds;
    }
}

/// <summary>
/// What must match for two static surfaces to share a merged mesh: everything about the material but its colour,
/// which is baked into the vertex colours (towns paint hundreds of walls in their own colours).
/// </summary>
internal readonly record struct SurfaceKey(Texture? Texture, Vector2 TextureScale, Kerbside.Engine.Rendering.Color Emission, float Smoothness,
    bool Unlit, bool Transparent)
{
    public static SurfaceKey Of(Material m) => new(m.Texture, m.TextureScale, m.Emission, m.Smoothness, m.Unlit, m.Transparent);
}

internal readonly record struct CellKey(int X, int Z, SurfaceKey Surface, bool CastShadows, DrawRange Range);

/// <summary>The distances from the camera between which a renderer is drawn.</summary>
internal readonly record struct DrawRange(float Min, float Max)
{
    public static DrawRange Of(MeshRenderer r) => new(r.MinDrawDistance, r.MaxDrawDistance);

    /// <summary>Drawn when the nearest point of <paramref name="bounds"/> is this far from <paramref name="eye"/>.</summary>
    public bool Holds(Bounds bounds, Vector3 eye)
    {
        if (Min <= 0f && float.IsPositiveInfinity(Max)) return true;
        float d2 = Vector3.DistanceSquared(Vector3.Clamp(eye, bounds.Min, bounds.Max), eye);
        return d2 >= Min * Min && d2 < Max * Max;
    }
}

internal sealed class StaticCell
{
    public StaticCell(CellKey key, Material material)
    {
        Key = key;
        Material = material;
    }

    public CellKey Key { get; }

    /// <summary>The white material the merged mesh is drawn with; its members' colours are in the vertices.</summary>
    public Material Material { get; }

    public List<StaticMember> Members { get; } = new();

    public EngineMesh? Merged { get; set; }

    public Bounds Bounds { get; set; } = Bounds.Empty;

    public bool Dirty { get; set; } = true;

    public void Add(StaticMember m)
    {
        Members.Add(m);
        m.Cells.Add(this);
        Dirty = true;
    }

    public void Remove(StaticMember m)
    {
        Members.Remove(m);
        Dirty = true;
    }
}

internal sealed class StaticMember
{
    public StaticMember(MeshRenderer renderer) => Renderer = renderer;

    public MeshRenderer Renderer { get; }

    /// <summary>The cells holding this member: one, or several when it is split.</summary>
    public List<StaticCell> Cells { get; } = new(1);

    /// <summary>Larger than a cell: each of its cells takes the triangles centred inside it.</summary>
    public bool Split { get; set; }

    public void LeaveCells()
    {
        foreach (var c in Cells) c.Remove(this);
        Cells.Clear();
    }

    public EngineMesh? Mesh { get; private set; }

    public Material? Material { get; private set; }

    public bool Active { get; private set; }

    public Matrix4x4 World { get; private set; }

    private int _meshVersion;
    private int _transformVersion;
    private bool _castShadows;

    /// <summary>The distances it is drawn between when merged (a change merges again).</summary>
    public DrawRange Range { get; private set; }

    /// <summary>The material's colour when merged (baked into the vertices; a change merges again).</summary>
    public Kerbside.Engine.Rendering.Color Color { get; private set; }

    private SurfaceKey _surface;

    public void Snapshot()
    {
        Mesh = Renderer.Mesh;
        Material = Renderer.Material;
        _meshVersion = Mesh?.Version ?? 0;
        World = Renderer.Transform.LocalToWorld;
        _transformVersion = Renderer.Transform.Version;
        Active = Renderer.IsActiveAndEnabled;
        _castShadows = Renderer.CastShadows;
        Range = DrawRange.Of(Renderer);
        Color = Material?.Color ?? Kerbside.Engine.Rendering.Color.White;
        _surface = Material != null ? SurfaceKey.Of(Material) : default;
    }

    public bool IsCurrent() =>
        Renderer.Mesh == Mesh && Renderer.Material == Material && (Mesh?.Version ?? 0) == _meshVersion &&
        Renderer.Transform.Version == _transformVersion && Renderer.IsActiveAndEnabled == Active &&
        Renderer.CastShadows == _castShadows && DrawRange.Of(Renderer) == Range &&
        (Material == null || (Material.Color == Color && SurfaceKey.Of(Material) == _surface));
}
