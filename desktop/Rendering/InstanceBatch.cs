using System.Numerics;
using Kerbside.Engine.Rendering;
using EngineMesh = Kerbside.Engine.Rendering.Mesh;

namespace Kerbside.Desktop.Rendering;

/// <summary>Every visible copy of one mesh with one material this pass, drawn with one instanced call.</summary>
internal sealed class InstanceBatch
{
    public InstanceBatch(EngineMesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public EngineMesh Mesh { get; }

    public Material Material { get; }

    /// <summary>World matrices, already transposed for raylib.</summary>
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];

    public int Count { get; private set; }

    /// <summary>The box around every instance added this pass.</summary>
    public Bounds Bounds { get; private set; } = Bounds.Empty;

    public void Add(in Matrix4x4 world, Vector3 centre, float radius)
    {
        var r = new Vector3(radius);
        Bounds = Bounds.Encapsulate(new Bounds(centre - r, centre + r));
        if (Count == Transforms.Length)
        {
            var grown = new Matrix4x4[Transforms.Length * 2];
            Array.Copy(Transforms, grown, Count);
            Transforms = grown;
        }
        Transforms[Count++] = Matrix4x4.Transpose(world);
    }

    public void Reset()
    {
        Count = 0;
        Bounds = Bounds.Empty;
    }
}
