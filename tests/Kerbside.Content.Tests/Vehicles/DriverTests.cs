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
        car.GetComponent<Engine.Physics.RigidBody>()!.IsKinematic = true;
        var host = new HeadlessHost(engine, 0.02f);
        host.Step(2);
        return (host, car, control);
    }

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
        wheel.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -60f * MathF.PI / 180f), wheel.LocalRotation);
        host.Step();
        Assert.True(Vector3.Distance(before, grips[0].Position) > 0.1f);
        for (int i = 0; i < 2; i++)
            Assert.True(Vector3.Distance(grips[i].Position, Tip(animator, hands[i])) < 0.01f, $"vehicle {number} hand {i} left the turned wheel");

        // The head sits under the roof, and the windows let the driver be seen.
        var body = control.carSetting.MainBody!.Object;
        var roof = body.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Max.Y;
        var head = car.Transform.InverseTransformPoint(animator.GetBoneTransform(HumanBone.Head)!.Position);
        Assert.True(head.Y + 0.13f < roof, $"vehicle {number}: head at {head.Y}, roof at {roof}");
        var glass = body.FindChild("Glass")?.GetComponent<MeshRenderer>();
        Assert.True(glass?.Material is { Transparent: true }, $"vehicle {number} has no see-through windows");
        Assert.NotNull(car.FindChild(RearViewMirror.MountName));
    }
}
