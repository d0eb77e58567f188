using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Vehicles;

/// <summary>How <see cref="VehicleBodyMesh.Build"/> turns a side profile into a body.</summary>
public sealed record VehicleBodyStyle
{
    /// <summary>Full width of the body at its widest, in metres.</summary>
    public float Width { get; init; } = 1.8f;

    /// <summary>Width of the cabin (above <see cref="BeltLine"/>) relative to the body.</summary>
    public float CabinWidthScale { get; init; } = 0.82f;

    /// <summary>Height (profile y) of the window sills: above it the sides are glass.</summary>
    public float BeltLine { get; init; } = 0.95f;

    /// <summary>0 a slab with sharp edges … 1 strongly rounded shoulders.</summary>
    public float Roundness { get; init; } = 0.5f;

    /// <summary>Steps across the width; more is smoother.</summary>
    public int Segments { get; init; } = 6;

    public Color BodyColor { get; init; } = new(0.8f, 0.1f, 0.1f);

    public Color GlassColor { get; init; } = new(0.12f, 0.16f, 0.22f);

    /// <summary>The thin strip below the lowest profile points (sills, bumpers' underside).</summary>
    public Color TrimColor { get; init; } = new(0.12f, 0.12f, 0.12f);
}
