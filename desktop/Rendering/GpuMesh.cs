namespace Kerbside.Desktop.Rendering;

/// <summary>An engine mesh on the GPU: one or more raylib meshes (each under 65,536 vertices, raylib's index limit).</summary>
internal sealed class GpuMesh
{
    public GpuMesh(Raylib_cs.Mesh[] parts, int version)
    {
        Parts = parts;
        Version = version;
    }

    public Raylib_cs.Mesh[] Parts { get; }

    public int Version { get; set; }

    /// <summary>The cache's frame count when this was last drawn.</summary>
    public long LastUsed { get; set; }
}
