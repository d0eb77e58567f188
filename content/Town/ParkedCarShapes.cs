/*
 * Makes parked-car meshes from three side outlines whose X is the distance along the car, front at
 * the positive end, and whose Y is the height. A shape number picks an entry of both the outlines
 * and the widths, and must lie from 0 to Count - 1. Size, Build and BuildFar read the same
 * outline, so the box, the near mesh and the far mesh agree in extent.
 */
using System.Numerics;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Town;

/// <summary>Simple parked-car models (hatchback, saloon, van) standing on their wheels at the origin, facing +z.</summary>
internal static class ParkedCarShapes
{
    private static readonly Vector2[][] Profiles =
    [
        // hatchback
        [new(1.9f, 0.25f), new(1.95f, 0.55f), new(1.75f, 0.78f), new(0.9f, 0.88f), new(0.15f, 1.42f), new(-1.4f, 1.42f), new(-1.85f, 1.2f), new(-1.92f, 0.6f), new(-1.9f, 0.25f)],
        // saloon
        [new(2.3f, 0.25f), new(2.35f, 0.55f), new(2.1f, 0.75f), new(1.0f, 0.85f), new(0.35f, 1.38f), new(-1.0f, 1.4f), new(-1.6f, 0.95f), new(-2.3f, 0.85f), new(-2.35f, 0.3f)],
        // van
        [new(2.4f, 0.25f), new(2.45f, 0.7f), new(2.1f, 1.0f), new(1.5f, 1.9f), new(-2.35f, 1.95f), new(-2.45f, 1.8f), new(-2.45f, 0.25f)],
    ];

    /// <summary>
    /// Indexed by the same shape number as the outlines; a new outline needs a width at the same
    /// place here, or the lookup throws.
    /// </summary>
    private static readonly float[] Widths = [1.7f, 1.8f, 1.95f];

    public static int Count => Profiles.Length;

    /// <summary>The box a parked car of this shape fills (width, height, length).</summary>
    public static Vector3 Size(int shape)
    {
        // For shape 0 the outline runs from -1.92 to 1.95 and up to 1.42, giving (1.7, 1.42,
        // 3.87). The box is not quite centred on the origin: its middle lies at z = 0.015.
        var p = Profiles[shape];
        float minZ = p.Min(v => v.X), maxZ = p.Max(v => v.X), maxY = p.Max(v => v.Y);
        return new Vector3(Widths[shape], maxY, maxZ - minZ);
    }

    public static Mesh Build(int shape, Color paint)
    {
        var body = VehicleBodyMesh.Build(Profiles[shape], new VehicleBodyStyle
        {
            Width = Widths[shape], BeltLine = shape == 2 ? 1.1f : 0.9f, Roundness = 0.5f, Segments = 2, BodyColor = paint,
        });
        var b = new MeshBuilder();
        b.AddMesh(body, Matrix4x4.Identity);
        var p = Profiles[shape];
        float front = p.Max(v => v.X) - 0.75f, back = p.Min(v => v.X) + 0.75f;
        var tyre = new Color(0.06f, 0.06f, 0.06f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The tyre centres sit 0.12 inside the body's side, so a tyre 0.22 wide ends 0.01 short of
        // it.
        float half = Widths[shape] * 0.5f - 0.12f;
        foreach (float z in (ReadOnlySpan<float>)[front, back])
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                b.AddCylinder(new Vector3(side > 0f ? half + 0.11f : -half + 0.11f, 0.33f, z), 0.33f, 0.22f, 7, tyre, rotation: turn);
        }
        return b.Build("parked car");
    }

    /// <summary>The parked car as seen from far off: body and cabin as three boxes in its paint, no wheels.</summary>
    public static Mesh BuildFar(int shape, Color paint)
    {
        var p = Profiles[shape];
        float minZ = p.Min(v => v.X), maxZ = p.Max(v => v.X), top = p.Max(v => v.Y);
        // Same belt height as in Build. The cabin needs at least one outline point more than 0.1
        // above it, since Min and Max throw on an empty sequence.
        float belt = shape == 2 ? 1.1f : 0.9f, width = Widths[shape];
        // The cabin spans the profile's points above the belt line.
        float cabinMin = p.Where(v => v.Y > belt + 0.1f).Min(v => v.X), cabinMax = p.Where(v => v.Y > belt + 0.1f).Max(v => v.X);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, (0.15f + belt) * 0.5f, (minZ + maxZ) * 0.5f), new Vector3(width, belt - 0.15f, maxZ - minZ), paint);
        b.AddBox(new Vector3(0f, (belt + top - 0.08f) * 0.5f, (cabinMin + cabinMax) * 0.5f), new Vector3(width * 0.92f, top - 0.08f - belt, cabinMax - cabinMin),
            new Color(0.16f, 0.19f, 0.23f));
        b.AddBox(new Vector3(0f, top - 0.04f, (cabinMin + cabinMax) * 0.5f), new Vector3(width * 0.9f, 0.08f, (cabinMax - cabinMin) * 0.9f), paint);
        return b.Build("far parked car");
    }
}
