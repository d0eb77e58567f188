using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Rendering;

/// <summary>A moving renderer with the batch it last went into and its pose for this frame.</summary>
internal sealed class DynamicEntry
{
    public DynamicEntry(MeshRenderer renderer) => Renderer = renderer;

    public MeshRenderer Renderer { get; }

    public InstanceBatch? Batch { get; set; }

    public Matrix4x4 World;

    public Vector3 Center;

    public float Radius;

    public bool Visible;

    /// <summary>The material's colour this frame, carried per instance.</summary>
    public Kerbside.Engine.Rendering.Color Tint;

    /// <summary>Drawn between physics steps: the object or an ancestor has a rigid body.</summary>
    public bool UnderBody;
}
