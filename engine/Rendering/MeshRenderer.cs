using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// Never moves once the scene runs: the renderer merges static renderers that share a material into a few
    /// large meshes when the scene starts. Switching one off or moving it still works, at the price of a re-merge.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>
    /// Drawn only while the camera is nearer than this many metres (to the renderer's box): small detail that the
    /// haze hides far away. Infinity (the default) always draws.
    /// </summary>
    public float MaxDrawDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Drawn only once the camera is at least this many metres away: a coarse stand-in for detail whose
    /// <see cref="MaxDrawDistance"/> is the same figure. 0 (the default) always draws.
    /// </summary>
    public float MinDrawDistance { get; set; }

    /// <summary>The mesh's box in world space at the transform's current pose.</summary>
    public Bounds WorldBounds => Mesh == null ? Bounds.Empty : Mesh.Bounds.Transformed(Transform.LocalToWorld);
}
