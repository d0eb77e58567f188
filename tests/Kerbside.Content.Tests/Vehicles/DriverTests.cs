/*
 * Checks that the vehicles in the table have a driver seated properly in a cabin one can see into,
 * and that the glass cutter splits a mesh without losing surface. Seated builds a vehicle in a
 * running scene and freezes it, so that a test can turn the steering wheel by hand and step the
 * host to let the driver's arms follow. Tip and Area do the measuring: where a hand ends, and how
 * much surface a mesh has. The glass test works on a bare box and needs no engine.
 */
using System.Numerics;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Cameras;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Vehicles;

public class DriverTests
{
    /// <summary>
    /// Returns the loaded car after two steps, enough for the hands to be on the grips. The
    /// off-centre position and the 125 degree yaw make a mix-up of world and local coordinates show
    /// as a wrong distance.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Car, VehicleControl Control) Seated(int number)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        SceneObject? car = null;
        engine.Scenes.Register(0, "driver", scene =>
        {
            car = VehicleBuilder.Build(VehicleTable.Shipped[number]);
            car.Transform.SetPositionAndRotation(new Vector3(30f, 2f, -12f), Euler.FromDegrees(0f, 125f, 0f));
            scene.Add(car);
        });
        engine.Scenes.LoadNow(0);
        var control = car!.GetComponent<VehicleControl>()!;
        // Held still: the test turns the wheel itself.
        control.Enabled = false;
        // A kinematic body is not moved by gravity or contacts, so any hand movement comes from
        // the wheel.
        car.GetComponent<Engine.Physics.RigidBody>()!.IsKinematic = true;
        var host = new HeadlessHost(engine, 0.02f);
        host.Step(2);
        return (host, car, control);
    }

    /// <summary>
    /// A bone's transform sits at its near end, so the tip is one bone length further along the
    /// bone's forward axis.
    /// </summary>
    private static Vector3 Tip(Animator a, HumanBone hand)
    {
        var t = a.GetBoneTransform(hand)!;
        return t.Position + t.Forward * a.GetBoneLength(hand);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_vehicle_has_a_driver_whose_hands_stay_on_the_turning_wheel(int number)
    {
        var (host, car, control) = Seated(number);
        var wheel = control.carSetting.carSteer!;
        var driver = car.FindChild("Driver")!;
        var animator = driver.GetComponent<Animator>()!;
        var grips = new[] { wheel.Object.FindChild("GripLeft")!.Transform, wheel.Object.FindChild("GripRight")!.Transform };
        var hands = new[] { HumanBone.LeftHand, HumanBone.RightHand };
        for (int i = 0; i < 2; i++)
            Assert.True(Vector3.Distance(grips[i].Position, Tip(animator, hands[i])) < 0.01f, $"vehicle {number} hand {i} off its grip");

        // The wheel turned by a full lock: the grips swing round and the hands go with them.
        var before = grips[0].Position;
        // Concatenate applies its first argument first: the wheel spins 60 degrees about its own Z
        // axis and then takes its existing tilt. With the arguments swapped it would swing about
        // the parent's Z axis. A 60 degree turn moves a rim point by a chord equal to its radius,
        // hence the 0.1 m check below.
        wheel.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -60f * MathF.PI / 180f), wheel.LocalRotation);
        host.Step();
        Assert.True(Vector3.Distance(before, grips[0].Position) > 0.1f);
        for (int i = 0; i < 2; i++)
            Assert.True(Vector3.Distance(grips[i].Position, Tip(animator, hands[i])) < 0.01f, $"vehicle {number} hand {i} left the turned wheel");

        // The head sits under the roof, and the windows let the driver be seen.
        var body = control.carSetting.MainBody!.Object;
        var roof = body.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Max.Y;
        var head = car.Transform.InverseTransformPoint(animator.GetBoneTransform(HumanBone.Head)!.Position);
        // The 0.13 m is added for the part of the head above its bone. The roof height comes from
        // the mesh bounds and is compared directly with a height in car space, so the body's
        // origin must be level with the car's.
        Assert.True(head.Y + 0.13f < roof, $"vehicle {number}: head at {head.Y}, roof at {roof}");
        var glass = body.FindChild("Glass")?.GetComponent<MeshRenderer>();
        Assert.True(glass?.Material is { Transparent: true }, $"vehicle {number} has no see-through windows");
        Assert.Contains(body.Children, c => c.Name == "Lining");
        Assert.NotNull(car.FindChild(RearViewMirror.MountName));
    }

    /// <summary>
    /// Sums triangle areas, each half the length of the cross product of two edges. The optional
    /// filter sees a triangle's centroid, so a triangle counts whole or not at all.
    /// </summary>
    private static float Area(Mesh m, Func<Vector3, bool>? where = null)
    {
        float area = 0f;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            if (where == null || where((a + b + c) / 3f)) area += Vector3.Cross(b - a, c - a).Length() / 2f;
        }
        return area;
    }

    [Fact]
    public void Glass_is_cut_along_the_belt_line_and_nothing_is_lost()
    {
        // A cab 1 m tall: its four sides above 0.6 become glass; the flat roof, the floor and the sides below stay solid.
        var box = new MeshBuilder().AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 1f, 1f), Color.White).Build("cab");
        var o = new SceneObject("cab");
        var renderer = o.AddComponent(new MeshRenderer(box, new Material()));
        // The cut replaces the renderer's mesh, so the solid part is read back afterwards, while
        // box still serves as the uncut reference.
        var pane = CabinGlass.SeeThrough(renderer, new Color(0.1f, 0.1f, 0.1f), beltLine: 0.6f)!;
        Assert.True(pane.Material!.Transparent);
        var solid = renderer.Mesh!;
        var glass = pane.Mesh!;
        // The whole box has 2 × (1.6 + 1.6 + 1) = 8.4 m² of surface, which leaves 6.32 solid
        // beside 2.08 of glass.
        Assert.Equal(Area(box), Area(solid) + Area(glass), 3);
        // Two flanks of 1 m × 0.4 m and a front and a back of 1.6 m × 0.4 m above the line.
        Assert.Equal(2.08f, Area(glass), 3);
        Assert.All(glass.Positions, p => Assert.True(p.Y >= 0.6f - 1e-4f));
        // Above the line just the roof may remain solid, 1.6 m × 1 m. Leftover side pieces would
        // raise the figure.
        Assert.Equal(1.6f, Area(solid, c => c.Y > 0.6f), 3);
    }
}
