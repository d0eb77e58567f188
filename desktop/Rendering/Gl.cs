using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The raylib calls the scene renderer draws with. Each goes straight to raylib and, while a tape is recording,
/// onto the tape too, so a frame's draws can be played again without the renderer.
/// </summary>
internal static class Gl
{
    /// <summary>The tape the calls are written to, or null (the usual case: nothing is kept).</summary>
    public static DrawTape? Tape { get; set; }

    private static unsafe void Do(in TapeEntry e)
    {
        DrawTape.Run(e, null);
        Tape?.Add(e);
    }

    public static void BeginTarget(RenderTexture2D target) => Do(new TapeEntry { Op = TapeOp.BeginTarget, Target = target });

    public static void EndTarget() => Do(new TapeEntry { Op = TapeOp.EndTarget });

    public static void Clear(Color color) => Do(new TapeEntry { Op = TapeOp.Clear, Color = color });

    public static void Flush() => Do(new TapeEntry { Op = TapeOp.Flush });

    /// <summary>Raylib's batch out, then the GPU's queue handed on without waiting (see <see cref="GpuFlush"/>).</summary>
    public static void Submit() => Do(new TapeEntry { Op = TapeOp.Submit });

    /// <summary>Raylib's batch out, then waits until the GPU has drawn everything sent so far.</summary>
    public static void Finish() => Do(new TapeEntry { Op = TapeOp.Finish });

    /// <summary>Copies a rectangle of one depth target's texels into the same place of another of the same size and format.</summary>
    public static void CopyDepth(RenderTexture2D from, RenderTexture2D to, TexelRect rect) =>
        Do(new TapeEntry { Op = TapeOp.CopyDepth, Target = to, Value = (int)from.Id, Vector = new Vector4(rect.X, rect.Y, rect.Width, rect.Height) });

    /// <summary>Projection and view, as raylib takes them (transposed).</summary>
    public static void Matrices(Matrix4x4 projection, Matrix4x4 modelView) =>
        Do(new TapeEntry { Op = TapeOp.Matrices, Matrix = projection, Matrix2 = modelView });

    public static void DepthTest(bool on) => Do(new TapeEntry { Op = TapeOp.DepthTest, Value = on ? 1 : 0 });

    public static void DepthMask(bool on) => Do(new TapeEntry { Op = TapeOp.DepthMask, Value = on ? 1 : 0 });

    /// <summary>Face culling on or off, and which faces it drops when on (0 front, 1 back).</summary>
    public static void Culling(bool on, int face = 1) => Do(new TapeEntry { Op = TapeOp.Culling, Value = on ? 1 : 0, Count = face });

    /// <summary>A blend mode, or null for raylib's default again.</summary>
    public static void Blend(BlendMode? mode) => Do(new TapeEntry { Op = TapeOp.Blend, Value = mode is { } m ? (int)m : -1 });

    public static unsafe void Uniform<T>(Shader shader, int location, T value, ShaderUniformDataType type) where T : unmanaged =>
        Uniform(shader, location, type, &value, sizeof(T), 1);

    public static unsafe void Uniforms<T>(Shader shader, int location, T[] values, ShaderUniformDataType type, int count) where T : unmanaged
    {
        fixed (T* p = values) Uniform(shader, location, type, p, sizeof(T) * count, count);
    }

    private static unsafe void Uniform(Shader shader, int location, ShaderUniformDataType type, void* data, int bytes, int count)
    {
        var e = new TapeEntry { Op = TapeOp.Uniform, Shader = shader, Value = location, UniformType = type, Count = count };
        DrawTape.Run(e, data);
        Tape?.AddData(e, new ReadOnlySpan<byte>(data, bytes));
    }

    public static void UniformMatrix(Shader shader, int location, Matrix4x4 value) =>
        Do(new TapeEntry { Op = TapeOp.UniformMatrix, Shader = shader, Value = location, Matrix = value });

    public static void DrawMesh(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4 world)
    {
        Raylib.DrawMesh(mesh, material, world);
        Tape?.Add(TapeEntry.Draw(TapeOp.Mesh, mesh, material, world));
    }

    public static unsafe void DrawMeshInstanced(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4[] transforms, int count)
    {
        Raylib.DrawMeshInstanced(mesh, material, transforms, count);
        if (Tape == null) return;
        var e = TapeEntry.Draw(TapeOp.Instanced, mesh, material, default);
        e.Count = count;
        fixed (Matrix4x4* p = transforms) Tape.AddData(e, new ReadOnlySpan<byte>(p, sizeof(Matrix4x4) * count));
    }

    /// <summary>Starts immediate-mode quads with a shader (null: raylib's own) and a texture (0: none).</summary>
    public static void BeginQuads(Shader? shader, uint texture) =>
        Do(new TapeEntry { Op = TapeOp.BeginQuads, Shader = shader ?? default, Value = shader.HasValue ? 1 : 0, Count = (int)texture });

    public static void Vertex(Vector3 position, float u, float v, Color color) =>
        Do(new TapeEntry { Op = TapeOp.Vertex, Color = color, Vector = new Vector4(position, 0f), Uv = new Vector2(u, v) });

    public static void EndQuads(bool shader, bool texture) => Do(new TapeEntry { Op = TapeOp.EndQuads, Value = shader ? 1 : 0, Count = texture ? 1 : 0 });

    /// <summary>Back to raylib's screen-space state for what is drawn over the scene.</summary>
    public static void Restore2D(int width, int height) => Do(new TapeEntry { Op = TapeOp.Restore2D, Value = width, Count = height });
}
