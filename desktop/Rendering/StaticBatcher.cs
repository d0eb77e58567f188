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
    public const float CellSize = 64f;
    private const int ChecksPerFrame = 2000;

    private readonly Dictionary<MeshRenderer, StaticMember> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticMember> _memberList = new();
    private readonly Dictionary<CellKey, StaticCell> _cells = new();
    private readonly List<StaticCell> _cellList = new();
    private readonly HashSet<MeshRenderer> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly MeshBuilder _builder = new();
    private int _generation = -1;
    private int _cursor;

    public List<StaticCell> Cells => _cellList;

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
            m.Cell?.Remove(m);
            _members.Remove(m.Renderer);
            _memberList.RemoveAt(i);
        }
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
        for (int i = _cellList.Count - 1; i >= 0; i--)
        {
            var cell = _cellList[i];
            if (!cell.Dirty) continue;
            Rebuild(cell, gpu);
            if (cell.Members.Count == 0)
            {
                _cells.Remove(cell.Key);
                _cellList.RemoveAt(i);
            }
        }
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
        _members.Clear();
        _memberList.Clear();
        _generation = -1;
    }

    private void Place(StaticMember m)
    {
        m.Cell?.Remove(m);
        m.Cell = null;
        m.Snapshot();
        if (m.Material == null || m.Mesh == null) return;
        var centre = m.Renderer.WorldBounds.Center;
        var key = new CellKey((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize), m.Material, m.Renderer.CastShadows);
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = new StaticCell(key);
            _cells[key] = cell;
            _cellList.Add(cell);
        }
        cell.Add(m);
    }

    private void Rebuild(StaticCell cell, GpuCache gpu)
    {
        if (cell.Merged != null) gpu.Forget(cell.Merged);
        cell.Merged = null;
        cell.Dirty = false;
        _builder.Clear();
        var bounds = Bounds.Empty;
        foreach (var m in cell.Members)
        {
            if (!m.Active || m.Mesh == null) continue;
            var world = m.World;
            _builder.AddMesh(m.Mesh, world);
            bounds = bounds.Encapsulate(m.Mesh.Bounds.Transformed(world));
        }
        cell.Bounds = bounds;
        if (_builder.VertexCount == 0) return;
        cell.Merged = _builder.Build($"static cell {cell.Key.X},{cell.Key.Z} {cell.Key.Material.Name}");
        gpu.Mesh(cell.Merged);
        _builder.Clear();
    }
}

internal readonly record struct CellKey(int X, int Z, Material Material, bool CastShadows);

internal sealed class StaticCell
{
    public StaticCell(CellKey key) => Key = key;

    public CellKey Key { get; }

    public List<StaticMember> Members { get; } = new();

    public EngineMesh? Merged { get; set; }

    public Bounds Bounds { get; set; } = Bounds.Empty;

    public bool Dirty { get; set; } = true;

    public void Add(StaticMember m)
    {
        Members.Add(m);
        m.Cell = this;
        Dirty = true;
    }

    public void Remove(StaticMember m)
    {
        Members.Remove(m);
        m.Cell = null;
        Dirty = true;
    }
}

internal sealed class StaticMember
{
    public StaticMember(MeshRenderer renderer) => Renderer = renderer;

    public MeshRenderer Renderer { get; }

    public StaticCell? Cell { get; set; }

    public EngineMesh? Mesh { get; private set; }

    public Material? Material { get; private set; }

    public bool Active { get; private set; }

    public Matrix4x4 World { get; private set; }

    private int _meshVersion;
    private int _transformVersion;
    private bool _castShadows;

    public void Snapshot()
    {
        Mesh = Renderer.Mesh;
        Material = Renderer.Material;
        _meshVersion = Mesh?.Version ?? 0;
        World = Renderer.Transform.LocalToWorld;
        _transformVersion = Renderer.Transform.Version;
        Active = Renderer.IsActiveAndEnabled;
        _castShadows = Renderer.CastShadows;
    }

    public bool IsCurrent() =>
        Renderer.Mesh == Mesh && Renderer.Material == Material && (Mesh?.Version ?? 0) == _meshVersion &&
        Renderer.Transform.Version == _transformVersion && Renderer.IsActiveAndEnabled == Active &&
        Renderer.CastShadows == _castShadows;
}
