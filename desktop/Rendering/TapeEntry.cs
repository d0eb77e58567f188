using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// One raylib call of a frame with what it was given: the fields an entry's <see cref="Op"/> does not use stay
/// empty. Meshes and textures are the GPU's own handles, so a tape plays only while they are loaded.
/// </summary>
internal struct TapeEntry
{
    public TapeOp Op;
    public int Value;
    public int Count;
    public int Offset;
    public ShaderUniformDataType UniformType;
    public Color Color;
    public Vector4 Vector;
    public Vector2 Uv;
    public Matrix4x4 Matrix;
    public Matrix4x4 Matrix2;
    public Shader Shader;
    public RenderTexture2D Target;
    public Raylib_cs.Mesh Mesh;
    public Texture2D Albedo;
    public Color AlbedoColor;
    public Texture2D Occlusion;

    /// <summary>A mesh draw with the parts of the material the scene's shaders read.</summary>
    public static unsafe TapeEntry Draw(TapeOp op, Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4 world) => new()
    {
        Op = op,
        Mesh = mesh,
        Shader = material.Shader,
        Albedo = material.Maps[(int)MaterialMapIndex.Albedo].Texture,
        AlbedoColor = material.Maps[(int)MaterialMapIndex.Albedo].Color,
        Occlusion = material.Maps[(int)MaterialMapIndex.Occlusion].Texture,
        Matrix = world,
    };
}
