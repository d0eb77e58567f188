/*
 * Records draw calls as entries and issues them again on demand. Gl adds to the tape while it
 * draws, and sends its non-mesh calls through the same Run that playback uses, so live drawing and
 * replay share one switch. Entries sit in one array in call order, and the variable-sized bytes
 * some of them need sit in a second array, reached by the offset kept in the entry. Play walks the
 * entries, handling mesh draws itself because they need a material rebuilt, and hands the rest to
 * Run.
 */
using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The raylib calls of a frame's scene drawing, in order, with their uniforms and instance matrices, to be played
/// again with nothing but raylib: the baseline a frame's own cost is measured against.
/// </summary>
internal sealed class DrawTape
{
    private TapeEntry[] _entries = new TapeEntry[1024];
    /// <summary>
    /// Uniform values and instance matrices packed end to end. Entries refer to them by offset, not
    /// pointer, because growing the array moves it.
    /// </summary>
    private byte[] _data = new byte[1 << 16];
    private int _count, _dataUsed;
    private Raylib_cs.Material _material;
    private bool _hasMaterial;

    public int Count => _count;

    /// <summary>Mesh draws on the tape (an instanced draw counts once).</summary>
    public int Draws { get; private set; }

    /// <summary>Triangles the tape's mesh draws send, every instance counted.</summary>
    public long Triangles { get; private set; }

    /// <summary>
    /// The entry is copied in, so later changes to the caller's value do not reach the tape. An
    /// instanced draw of a 100-triangle mesh with Count 5 adds 1 to Draws and 500 to Triangles.
    /// </summary>
    public void Add(in TapeEntry e)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count++] = e;
        if (e.Op is not (TapeOp.Mesh or TapeOp.Instanced)) return;
        Draws++;
        Triangles += (long)e.Mesh.TriangleCount * (e.Op == TapeOp.Instanced ? e.Count : 1);
    }

    /// <summary>An entry whose call reads memory (uniform values, instance matrices): a copy is kept with it.</summary>
    public void AddData(TapeEntry e, ReadOnlySpan<byte> data)
    {
        // Sixteen-byte steps keep matrices aligned.
        int size = (data.Length + 15) & ~15;
        while (_dataUsed + size > _data.Length) Array.Resize(ref _data, _data.Length * 2);
        data.CopyTo(_data.AsSpan(_dataUsed));
        // Set before Add, which stores a copy. A 12-byte value takes 16 bytes, so the next entry's
        // offset is 16 higher.
        e.Offset = _dataUsed;
        _dataUsed += size;
        Add(e);
    }

    /// <summary>
    /// Both arrays keep their grown size and the material stays loaded, so recording again reuses
    /// them.
    /// </summary>
    public void Clear()
    {
        _count = 0;
        _dataUsed = 0;
        Draws = 0;
        Triangles = 0;
    }

    /// <summary>Issues every call again, as it was recorded.</summary>
    public unsafe void Play()
    {
        // Loaded at the first playback and then reused, since raylib allocates the map array for
        // each default material.
        if (!_hasMaterial)
        {
            _material = Raylib.LoadMaterialDefault();
            _hasMaterial = true;
        }
        // Pinned for the whole loop, so that the pointers made from offsets stay valid during the
        // native calls.
        fixed (byte* data = _data)
        {
            for (int i = 0; i < _count; i++)
            {
                ref readonly var e = ref _entries[i];
                switch (e.Op)
                {
                    case TapeOp.Mesh:
                        Raylib.DrawMesh(e.Mesh, MaterialOf(e), e.Matrix);
                        break;
                    case TapeOp.Instanced:
                        Raylib.DrawMeshInstanced(e.Mesh, MaterialOf(e), (Matrix4x4*)(data + e.Offset), e.Count);
                        break;
                    default:
                        Run(e, data + e.Offset);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Writes into the one shared material, whose map array the returned copy still points to, so
    /// the result holds only until the next call. Maps other than albedo and occlusion keep
    /// raylib's defaults.
    /// </summary>
    private unsafe Raylib_cs.Material MaterialOf(in TapeEntry e)
    {
        _material.Shader = e.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = e.Albedo;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = e.AlbedoColor;
        _material.Maps[(int)MaterialMapIndex.Occlusion].Texture = e.Occlusion;
        return _material;
    }

    /// <summary>The raylib call of an entry other than a mesh draw; <paramref name="data"/> is a uniform's value.</summary>
    public static unsafe void Run(in TapeEntry e, void* data)
    {
        // Mesh and Instanced have no case here and would do nothing. Only Uniform reads the data
        // pointer, so Gl can pass null for the other operations.
        switch (e.Op)
        {
            case TapeOp.BeginTarget: Raylib.BeginTextureMode(e.Target); break;
            case TapeOp.EndTarget: Raylib.EndTextureMode(); break;
            case TapeOp.Clear: Raylib.ClearBackground(e.Color); break;
            case TapeOp.Flush: Rlgl.DrawRenderBatchActive(); break;
            case TapeOp.Submit:
                Rlgl.DrawRenderBatchActive();
                GpuFlush.Now();
                break;
            case TapeOp.Finish:
                Rlgl.DrawRenderBatchActive();
                GpuFlush.Wait();
                break;
            // Value is the source framebuffer's id; Vector packs x, y, width and height.
            case TapeOp.CopyDepth: DepthCopy.Run((uint)e.Value, e.Target.Id, (int)e.Vector.X, (int)e.Vector.Y, (int)e.Vector.Z, (int)e.Vector.W); break;
            case TapeOp.Matrices:
                Rlgl.SetMatrixProjection(e.Matrix);
                Rlgl.SetMatrixModelView(e.Matrix2);
                break;
            case TapeOp.DepthTest:
                if (e.Value != 0) Rlgl.EnableDepthTest();
                else Rlgl.DisableDepthTest();
                break;
            case TapeOp.DepthMask:
                if (e.Value != 0) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask();
                break;
            case TapeOp.Culling:
                if (e.Value != 0)
                {
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(e.Count);
                }
                else Rlgl.DisableBackfaceCulling();
                break;
            case TapeOp.Blend:
                // Ending is marked by a negative value because 0 is itself a blend mode.
                if (e.Value >= 0) Raylib.BeginBlendMode((BlendMode)e.Value);
                else Raylib.EndBlendMode();
                break;
            case TapeOp.Uniform: Raylib.SetShaderValueV(e.Shader, e.Value, data, e.UniformType, e.Count); break;
            case TapeOp.UniformMatrix: Raylib.SetShaderValueMatrix(e.Shader, e.Value, e.Matrix); break;
            case TapeOp.BeginQuads:
                if (e.Value != 0) Raylib.BeginShaderMode(e.Shader);
                // Count is the texture id here, but only a yes-or-no flag in EndQuads.
                if (e.Count != 0) Rlgl.SetTexture((uint)e.Count);
                Rlgl.Begin(DrawMode.Quads);
                break;
            case TapeOp.Vertex:
                // Colour and texture coordinate come first, because raylib attaches the current
                // ones to a vertex when its position is given.
                Rlgl.Color4ub(e.Color.R, e.Color.G, e.Color.B, e.Color.A);
                Rlgl.TexCoord2f(e.Uv.X, e.Uv.Y);
                Rlgl.Vertex3f(e.Vector.X, e.Vector.Y, e.Vector.Z);
                break;
            case TapeOp.EndQuads:
                Rlgl.End();
                if (e.Count != 0) Rlgl.SetTexture(0);
                if (e.Value != 0) Raylib.EndShaderMode();
                break;
            case TapeOp.Restore2D:
                // Pending geometry goes out before the state changes, or it would be drawn with
                // the screen-space settings.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                Rlgl.EnableBackfaceCulling();
                Rlgl.DisableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.Viewport(0, 0, e.Value, e.Count);
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.LoadIdentity();
                // Bottom is the height and top is 0, so y grows downwards: at 1280 by 720, (0, 0)
                // is the top left corner.
                Rlgl.Ortho(0, e.Value, e.Count, 0, 0, 1);
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                break;
        }
    }
}
