/*
 * Checks the meshes generated for props, trees and vehicles. Make turns a shape's name into its
 * mesh, so one theory covers the stock shapes and reports a failure by name; the tree test
 * compares leaves with the crown shapes the camera relies on, and the vehicle tests build a body
 * from a side profile and look at its size, colours and taper.
 */
using System.Numerics;
using Kerbside.Content.Props;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Rendering;
using Kerbside.TestSupport;

namespace Kerbside.Content.Tests.Props;

public class StockMeshTests
{
    /// <summary>
    /// The side view as a closed outline: X runs along the vehicle and becomes Z in the mesh, Y is
    /// the height. The ends at -2.1 and 2.1 and the roof at 1.45 are what the limits in the body
    /// test rest on.
    /// </summary>
    private static readonly Vector2[] HatchbackProfile =
    [
        new(-2.0f, 0.25f), new(2.0f, 0.25f), new(2.1f, 0.55f), new(1.9f, 0.85f), new(0.9f, 0.95f),
        new(0.3f, 1.45f), new(-1.3f, 1.45f), new(-1.9f, 1.0f), new(-2.1f, 0.6f),
    ];

    /// <summary>
    /// Each name needs its own arm in Make; one without it ends in an ArgumentException.
    /// </summary>
    public static TheoryData<string> Shapes => new()
    {
        "tree", "pine", "traffic cone", "street lamp", "barrier", "bench", "bin", "hydrant", "vehicle body",
    };

    private static Mesh Make(string name) => name switch
    {
        "tree" => PropMeshes.Tree(3),
        "pine" => PropMeshes.Pine(3),
        "traffic cone" => PropMeshes.TrafficCone(),
        "street lamp" => PropMeshes.StreetLamp(),
        "barrier" => PropMeshes.Barrier(),
        "bench" => PropMeshes.Bench(),
        "bin" => PropMeshes.Bin(),
        "hydrant" => PropMeshes.Hydrant(),
        "vehicle body" => VehicleBodyMesh.Build(HatchbackProfile, new VehicleBodyStyle()),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData(false, 6f)]
    [InlineData(true, 8f)]
    public void EveryLeafOfEveryTreeVariantNearAndFarLiesInsideItsCrownShape(bool pine, float height)
    {
        // The chase camera keeps out of these shapes; a leaf outside them is a leaf it may end up inside.
        var crowns = PropMeshes.CrownShape(pine, height);
        // These fractions have to agree with the trunks PropMeshes builds. At height 6 the
        // broadleaf trunk is taken to end at 2.7 with a radius of 0.27.
        float trunkTop = height * (pine ? 0.3f : 0.45f), trunkRadius = height * (pine ? 0.035f : 0.045f);
        for (int seed = 0; seed < 4; seed++)
        {
            foreach (var mesh in pine ? [PropMeshes.Pine(seed, height), PropMeshes.FarPine(seed, height)] : new[] { PropMeshes.Tree(seed, height), PropMeshes.FarTree(seed, height) })
            {
                foreach (var p in mesh.Positions)
                {
                    // Low points close to the axis count as trunk and are skipped; the one per
                    // cent absorbs rounding on the trunk's surface.
                    bool trunk = p.Y <= trunkTop && new Vector2(p.X, p.Z).Length() <= trunkRadius * 1.01f;
                    if (trunk) continue;
                    // Dividing by the radii turns the ellipsoid into a unit sphere, so a squared
                    // length up to 1 is inside. The radii are widened by a tenth: with a radius of
                    // 2, a leaf 2.1 out gives 2.1 / 2.2 = 0.95 and passes.
                    bool inside = crowns.Any(c => ((p - c.Centre) / (c.Radii * 1.1f)).LengthSquared() <= 1f);
                    Assert.True(inside, $"{mesh.Name} {seed}: leaf at {p} outside every crown shape");
                }
            }
        }
    }

    /// <summary>
    /// ClosedShapeFault returns null for a sound shape and otherwise what it found, which the
    /// failing assertion then prints.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void StockShapesAreValidWithFacesWoundTheWayTheirNormalsPoint(string name) => Assert.Null(MeshShape.ClosedShapeFault(Make(name)));

    [Fact]
    public void VehicleBodyIsPaintedBelowTheBeltAndGlazedAboveIt()
    {
        // Two plainly different colours let a vertex be told as paint or glass by comparing for
        // equality.
        var style = new VehicleBodyStyle { BodyColor = new Color(0f, 0f, 1f), GlassColor = new Color(0f, 1f, 0f) };
        var mesh = VehicleBodyMesh.Build(HatchbackProfile, style);
        var b = mesh.Bounds;
        Assert.InRange(b.Size.X, style.Width * 0.9f, style.Width * 1.001f);
        Assert.InRange(b.Max.Z, 1.9f, 2.11f);
        Assert.InRange(b.Min.Z, -2.11f, -1.9f);
        bool glassHigh = false, paintLow = false;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            if (mesh.Colors![i] == style.GlassColor) { Assert.True(mesh.Positions[i].Y > style.BeltLine - 0.35f); glassHigh = true; }
            if (mesh.Colors[i] == style.BodyColor && mesh.Positions[i].Y < 0.6f) paintLow = true;
        }
        // Without these flags a mesh lacking glass or paint would pass, since the loop would have
        // had nothing to check.
        Assert.True(glassHigh && paintLow);
        // The cabin is narrower than the body.
        float roofHalfWidth = 0f, sillHalfWidth = 0f;
        foreach (var p in mesh.Positions)
        {
            // Above 1.4 only the roof at 1.45 remains, and below 0.7 only the lower body, so the
            // two widths come from separate parts.
            if (p.Y > 1.4f) roofHalfWidth = MathF.Max(roofHalfWidth, MathF.Abs(p.X));
            if (p.Y < 0.7f) sillHalfWidth = MathF.Max(sillHalfWidth, MathF.Abs(p.X));
        }
        Assert.True(roofHalfWidth < sillHalfWidth * 0.9f, $"roof {roofHalfWidth}, sills {sillHalfWidth}");
    }

    [Fact]
    public void AVehicleOutlineNeedsThreePoints() =>
        Assert.Throws<ArgumentException>(() => VehicleBodyMesh.Build([Vector2.Zero, Vector2.One], new VehicleBodyStyle()));
}
