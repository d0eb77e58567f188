/*
 * Casts rays at the town's colliders to check that each kind of surface has the right tag and
 * height and that buildings stop a level ray. The geometry from TownBuilder is turned into
 * colliders by TownPhysics in a scene of its own, which is stepped once before the rays are cast.
 */
using System.Numerics;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Content.Town;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;

namespace Kerbside.Content.Tests.Town;

public class TownPhysicsTests
{
    [Fact]
    public void RaysFromAboveLandOnTheTaggedSurfaceAtItsHeight()
    {
        var net = TownNetwork.Shipped;
        var (_, geometry) = TownBuilder.Build(net);
        using var engine = new GameEngine();
        engine.Scenes.Register(0, "colliders", s => s.Add(TownPhysics.Build(geometry)));
        engine.Scenes.LoadNow(0);
        new HeadlessHost(engine).Step(1);
        var physics = engine.ActiveScene.Physics;
        float g = net.Layout.GroundHeight;

        // A lane of King's Avenue, its pavement, the park lawn, the plaza, a ramp's slope.
        var ramp = net.Layout.Ramps[0];
        // Half the length along the heading is the middle of the slope, which is why half the
        // ramp's height is expected there.
        var onRamp = ramp.At + RoadGeometry2(ramp.Heading) * (ramp.Length * 0.5f);
        foreach (var (x, z, tag, y) in new (float, float, string, float)[]
        {
            (1.75f, 70f, SurfaceTags.Road, g),
            (8.5f, 70f, SurfaceTags.Pavement, g + net.Layout.KerbHeight),
            (-250f, 100f, SurfaceTags.Grass, g - 0.03f),
            (20f, -250f, SurfaceTags.Road, g + 0.015f),
            (onRamp.X, onRamp.Y, SurfaceTags.Road, g + ramp.Height * 0.5f),
        })
        {
            Assert.True(physics.RayCast(new Vector3(x, 50f, z), -Vector3.UnitY, 100f, out var hit), $"nothing under ({x}, {z})");
            Assert.Equal(tag, hit.Object.Tag);
            Assert.Equal(y, hit.Point.Y, 0.05f);
        }

        // Buildings are solid: a level ray from the pavement in front stops at the wall.
        foreach (var b in geometry.Boxes.Where(b => b.Kind == "building").Take(20))
        {
            // Starts 3 m before the face on the low Z side, treating the box as unrotated. With a
            // centre at Z 100 and a depth of 20, the ray leaves from 87 and should hit at 90.
            var from = new Vector3(b.Centre.X, g + 1.5f, b.Centre.Z - b.Size.Z * 0.5f - 3f);
            // The mask limits the ray to the scenery layer, so colliders on other layers can't
            // stop it first.
            Assert.True(physics.RayCast(from, Vector3.UnitZ, 10f, out var wall, 1 << GameplayLayers.Scenery));
            Assert.Equal(3f, wall.Distance, 0.6f);
        }
    }

    /// <summary>
    /// Turns a heading into a direction on the ground plane, X and Z held as X and Y.
    /// </summary>
    private static Vector2 RoadGeometry2(float heading) => Game.Roads.RoadGeometry.Direction(heading);
}
