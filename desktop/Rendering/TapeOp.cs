namespace Kerbside.Desktop.Rendering;

/// <summary>What one entry of a draw tape does.</summary>
internal enum TapeOp : byte
{
    BeginTarget,
    EndTarget,
    Clear,
    Flush,
    Matrices,
    DepthTest,
    DepthMask,
    Culling,
    Blend,
    Uniform,
    UniformMatrix,
    Mesh,
    Instanced,
    BeginQuads,
    Vertex,
    EndQuads,
    Restore2D,
    Submit,
    CopyDepth,
    Finish,
}
