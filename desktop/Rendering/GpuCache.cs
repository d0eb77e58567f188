using System.Numerics;
using Kerbside.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Kerbside.Engine.Rendering.Mesh;
using EngineTexture = Kerbside.Engine.Rendering.Texture;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Engine meshes and textures uploaded to the GPU, re-uploaded when their version moves. Render-target textures
/// become raylib render textures; <see cref="TryGetTexture"/> hands their colour texture to other drawers (the UI).
/// </summary>
public sealed class GpuCache : IDisposable
{
    private const int MaxVerticesPerPart = 65535;


    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version, long LastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, (RenderTexture2D Target, long LastUsed)> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private long _frame;

    /// <summary>Frames an unused mesh or texture stays on the GPU (scenes that were left free theirs after this).</summary>
    public const int KeepUnusedFrames = 1800;

    /// <summary>Counts a frame; every few hundred frames, what no frame used for a while is unloaded.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % 256 == 0) Collect();
    }

    private void Collect()
    {
        long cutoff = _frame - KeepUnusedFrames;
        _stale.Clear();
        foreach (var (mesh, gpu) in _meshes) if (gpu.LastUsed < cutoff) _stale.Add(mesh);
        foreach (var o in _stale) Forget((EngineMesh)o);
        _stale.Clear();
        foreach (var (tex, entry) in _textures) if (entry.LastUsed < cutoff) _stale.Add(tex);
        foreach (var o in _stale)
        {
            Raylib.UnloadTexture(_textures[(EngineTexture)o].Texture);
            _textures.Remove((EngineTexture)o);
        }
        _stale.Clear();
        foreach (var (tex, entry) in _targets) if (entry.LastUsed < cutoff) _stale.Add(tex);
        foreach (var o in _stale)
        {
            Raylib.UnloadRenderTexture(_targets[(EngineTexture)o].Target);
            _targets.Remove((EngineTexture)o);
        }
        _stale.Clear();
    }

    /// <summary>The cache of the open window, for drawers that need the scene's textures (minimap images).</summary>
    public static GpuCache? Current { get; internal set; }

    /// <summary>Renderers looked at, and meshes uploaded at most, by one <see cref="Preload"/>.</summary>
    private const int PreloadChecks = 64, PreloadUploads = 4;

    private int _preloadCursor;

    /// <summary>
    /// Uploads a few of the scene's meshes not yet on the GPU each frame, so that a car first coming into view is
    /// there already: no upload, and no allocation, in the middle of play, and no frame that pays for many at once.
    /// </summary>
    internal void Preload(List<MeshRenderer> renderers)
    {
        int uploads = 0;
        for (int k = 0; k < PreloadChecks && k < renderers.Count && uploads < PreloadUploads; k++)
        {
            if (_preloadCursor >= renderers.Count) _preloadCursor = 0;
            var mesh = renderers[_preloadCursor++].Mesh;
            if (mesh == null || _meshes.ContainsKey(mesh)) continue;
            Mesh(mesh);
            uploads++;
        }
    }

    /// <summary>
    /// Keeps a mesh that is still in the scene from being dropped while it is out of view (a traffic car round the
    /// corner), so that coming back into view does not upload it, and allocate, again.
    /// </summary>
    internal void KeepLoaded(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu)) gpu.LastUsed = _frame;
    }

    internal GpuMesh Mesh(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version || TryRefill(gpu, mesh))
            {
                gpu.LastUsed = _frame;
                return gpu;
            }
            Unload(gpu);
        }
        gpu = Upload(mesh);
        gpu.LastUsed = _frame;
        _meshes[mesh] = gpu;
        return gpu;
    }

    /// <summary>Drops a mesh made for one use (merged geometry that was rebuilt).</summary>
    internal void Forget(EngineMesh mesh)
    {
        if (_meshes.Remove(mesh, out var gpu)) Unload(gpu);
    }

    /// <summary>The GPU texture of an engine texture (for render targets, what the camera drew last).</summary>
    public bool TryGetTexture(EngineTexture texture, out Texture2D result)
    {
        if (texture.IsRenderTarget)
        {
            result = Target(texture).Texture;
            return result.Id != 0;
        }
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            result = entry.Texture;
            if (entry.LastUsed != _frame) _textures[texture] = entry with { LastUsed = _frame };
            return true;
        }
        if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
        result = UploadTexture(texture);
        _textures[texture] = (result, texture.Version, _frame);
        return result.Id != 0;
    }

    internal RenderTexture2D Target(EngineTexture texture)
    {
        if (_targets.TryGetValue(texture, out var entry))
        {
            if (entry.LastUsed != _frame) _targets[texture] = (entry.Target, _frame);
            return entry.Target;
        }
        var rt = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[texture] = (rt, _frame);
        return rt;
    }

    private static unsafe Texture2D UploadTexture(EngineTexture texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            if (texture.Filtered)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            }
            else
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Point);
            }
            Raylib.SetTextureWrap(tex, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return tex;
        }
    }

    private static GpuMesh Upload(EngineMesh mesh)
    {
        mesh.Validate();
        if (mesh.VertexCount <= MaxVerticesPerPart)
        {
            return new GpuMesh([UploadPart(mesh, mesh.Indices, 0, mesh.Indices.Length)], mesh.Version);
        }
        // Split by triangles into parts that each stay under the index limit.
        var parts = new List<Raylib_cs.Mesh>();
        var remap = new Dictionary<int, int>();
        var local = new List<int>();
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int needed = 0;
            for (int k = 0; k < 3; k++) if (!remap.ContainsKey(idx[t + k])) needed++;
            if (remap.Count + needed > MaxVerticesPerPart)
            {
                parts.Add(UploadRemapped(mesh, remap, local));
                remap.Clear();
                local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                if (!remap.TryGetValue(idx[t + k], out int li))
                {
                    li = remap.Count;
                    remap[idx[t + k]] = li;
                }
                local.Add(li);
            }
        }
        if (local.Count > 0) parts.Add(UploadRemapped(mesh, remap, local));
        return new GpuMesh(parts.ToArray(), mesh.Version);
    }

    private static Raylib_cs.Mesh UploadRemapped(EngineMesh mesh, Dictionary<int, int> remap, List<int> local)
    {
        var positions = new Vector3[remap.Count];
        var normals = new Vector3[remap.Count];
        var uvs = new Vector2[remap.Count];
        var colors = mesh.Colors != null ? new Kerbside.Engine.Rendering.Color[remap.Count] : null;
        foreach (var (src, dst) in remap)
        {
            positions[dst] = mesh.Positions[src];
            normals[dst] = mesh.Normals[src];
            uvs[dst] = mesh.Uvs[src];
            if (colors != null) colors[dst] = mesh.Colors![src];
        }
        var part = new EngineMesh(mesh.Name, positions, normals, uvs, local.ToArray(), colors);
        return UploadPart(part, part.Indices, 0, part.Indices.Length);
    }

    private static unsafe Raylib_cs.Mesh UploadPart(EngineMesh mesh, int[] indices, int start, int count)
    {
        int n = mesh.VertexCount;
        var m = new Raylib_cs.Mesh(n, count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var nn = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var c = m.ColorsAs<byte>();
        var ix = m.IndicesAs<ushort>();
        var colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            v[i] = mesh.Positions[i];
            nn[i] = mesh.Normals[i];
            uv[i] = mesh.Uvs[i];
            var col = colors != null ? colors[i] : Kerbside.Engine.Rendering.Color.White;
            c[i * 4] = col.Byte(0);
            c[i * 4 + 1] = col.Byte(1);
            c[i * 4 + 2] = col.Byte(2);
            c[i * 4 + 3] = col.Byte(3);
        }
        for (int i = 0; i < count; i++) ix[i] = (ushort)indices[start + i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    // A mesh whose arrays kept their sizes (a dent, marks laid into a fixed budget) is written into the
    // buffers it already has: no new buffers, nothing allocated, and only one copy over to the GPU.
    private static unsafe bool TryRefill(GpuMesh gpu, EngineMesh mesh)
    {
        if (gpu.Parts.Length != 1) return false;
        var m = gpu.Parts[0];
        if (m.VertexCount != mesh.VertexCount || m.TriangleCount * 3 != mesh.Indices.Length || mesh.VertexCount > MaxVerticesPerPart) return false;
        mesh.Validate();
        int n = mesh.VertexCount;
        var v = m.VerticesAs<Vector3>();
        var nn = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var c = m.ColorsAs<byte>();
        var ix = m.IndicesAs<ushort>();
        mesh.Positions.AsSpan().CopyTo(v);
        mesh.Normals.AsSpan().CopyTo(nn);
        mesh.Uvs.AsSpan().CopyTo(uv);
        var colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            var col = colors != null ? colors[i] : Kerbside.Engine.Rendering.Color.White;
            c[i * 4] = col.Byte(0);
            c[i * 4 + 1] = col.Byte(1);
            c[i * 4 + 2] = col.Byte(2);
            c[i * 4 + 3] = col.Byte(3);
        }
        var indices = mesh.Indices;
        for (int i = 0; i < indices.Length; i++) ix[i] = (ushort)indices[i];
        Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexVertices, m.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexTexCoords, m.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexNormals, m.Normals, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexColors, m.Colors, n * 4, 0);
        Rlgl.UpdateVertexBufferElements(m.VboId[Raylib_cs.Mesh.VboIdIndexIndices], m.Indices, indices.Length * sizeof(ushort), 0);
        gpu.Version = mesh.Version;
        return true;
    }

    private static void Unload(GpuMesh gpu)
    {
        foreach (var part in gpu.Parts) Raylib.UnloadMesh(part);
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Unload(gpu);
        _meshes.Clear();
        foreach (var entry in _textures.Values) Raylib.UnloadTexture(entry.Texture);
        _textures.Clear();
        foreach (var entry in _targets.Values) Raylib.UnloadRenderTexture(entry.Target);
        _targets.Clear();
        if (Current == this) Current = null;
    }
}
