using System.Numerics;
using Kerbside.Engine.Rendering;
using EngineMesh = Kerbside.Engine.Rendering.Mesh;

namespace Kerbside.Desktop.Rendering;

/// <summary>What instances must share to be drawn together: the surface, and alpha (colours vary per instance).</summary>
internal readonly record struct BatchKey(SurfaceKey Surface, float Alpha)
{
    public static BatchKey Of(Material m) => new(SurfaceKey.Of(m), m.Color.A);
}

/// <summary>Every visible copy of one mesh on one kind of surface this pass, drawn with one instanced call.</summary>
internal sealed class InstanceBatch
{
    public InstanceBatch(EngineMesh mesh, BatchKey key, Material material)
    {
        Mesh = mesh;
        Key = key;
        Material = material;
    }

    public EngineMesh Mesh { get; }

    public BatchKey Key { get; }

    /// <summary>White but for alpha: each instance's own colour travels with its matrix.</summary>
    public Material Material { get; }

    /// <summary>The first instance's matrix without its tint, and the tint, for drawing a lone instance plainly.</summary>
    public Matrix4x4 FirstWorld { get; private set; }

    public Kerbside.Engine.Rendering.Color FirstTint { get; private set; }

    /// <summary>World matrices, already transposed for raylib.</summary>
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];

    public int Count { get; private set; }

    /// <summary>The box around every instance added this pass.</summary>
    public Bounds Bounds { get; private set; } = Bounds.Empty;

    public void Add(in Matrix4x4 world, Vector3 centre, float radius, Kerbside.Engine.Rendering.Color tint)
    {
        var r = new Vector3(radius);
        Bounds = Bounds.Encapsulate(new Bounds(centre - r, centre + r));
        if (Count == 0)
        {
            FirstWorld = Matrix4x4.Transpose(world);
            FirstTint = tint;
        }
        if (Count == Transforms.Length)
        {
            var grown = new Matrix4x4[Transforms.Length * 2];
            Array.Copy(Transforms, grown, Count);
            Transforms = grown;
        }
        var tinted = world;
        tinted.M14 = tint.R;
        tinted.M24 = tint.G;
        tinted.M34 = tint.B;
        Transforms[Count++] = Matrix4x4.Transpose(tinted);
    }

    public void Reset()
    {
        Count = 0;
        Bounds = Bounds.Empty;
    }
}
