/*
 * Drives shipped cars with simulated key presses and checks how the steering and pedals answer.
 * Each test starts its own CameraRig, presses or releases keys on that rig's input, steps the host
 * so that KeyboardDriving acts on them through the VehicleCamera relay, and then reads the car's
 * state. A key stays down until it is released, so the order of presses, steps and releases
 * decides what each assertion sees.
 */
using System.Numerics;
using Kerbside.Content.Tests.Cameras;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Input;
using Kerbside.Game.Controls;

namespace Kerbside.Content.Tests.Controls;

[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class KeyboardDrivingTests
{
    private static CameraRig Rig(int car) => CameraRig.Start(
        extra: (scene, _) => scene.Create("Keys").AddComponent(new KeyboardDriving { relay = scene.FindFirst<Kerbside.Game.Cameras.VehicleCamera>() }),
        vehicle: () => VehicleBuilder.Build(VehicleTable.Shipped[car]));

    /// <summary>Full throttle straight ahead until the speedometer shows <paramref name="speed"/>.</summary>
    private static void RunUpTo(CameraRig rig, float speed)
    {
        rig.Engine.Input.PressKey(Key.Up);
        // 1500 frames of 0.02 s make a 30 s cap, so a car that cannot reach the speed fails at the
        // assertion below instead of looping for ever. Key.Up is still down on return, and a
        // caller that wants to coast must release it.
        for (int i = 0; i < 1500 && rig.Car.speed < speed; i++) rig.Host.Step();
        Assert.True(rig.Car.speed >= speed, $"reached only {rig.Car.speed}");
    }

    /// <summary>Degrees between where the car points and where it goes.</summary>
    private static float SlipAngle(CameraRig rig)
    {
        var v = rig.Car.myRigidbody!.Velocity;
        var f = rig.Car.Transform.Forward;
        float a = MathF.Atan2(v.X, v.Z) - MathF.Atan2(f.X, f.Z);
        // The difference of two Atan2 results can be out by a full turn, so it is folded into -π
        // to π. Headings of 179 and -179 degrees differ by 358, which folds to -2 and comes out as
        // 2 degrees.
        a = MathF.IEEERemainder(a, MathF.Tau);
        return MathF.Abs(a) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void An_arrow_held_at_town_speed_turns_without_a_spin_and_a_tap_at_fifty_moves_over_a_lane(int car)
    {
        // Right held for 1.5 s at 42 on the throttle: a firm turn, the tyres never let go.
        var rig = Rig(car);
        var input = rig.Engine.Input;
        RunUpTo(rig, 42f);
        input.PressKey(Key.Right);
        float worst = 0f;
        for (int i = 0; i < 75; i++)
        {
            rig.Host.Step();
            worst = MathF.Max(worst, SlipAngle(rig));
        }
        input.ReleaseKey(Key.Right);
        Assert.True(worst < 8f, $"slid {worst} degrees");
        Assert.True(rig.Car.speed > 25f, $"slowed to {rig.Car.speed}");

        // A 0.3 s tap at 50, then the wheel let go: the car moves over towards the next lane, heading on much as before.
        rig = Rig(car);
        // The second rig has its own engine, so the input must be fetched again or the keys would
        // go to the first car.
        input = rig.Engine.Input;
        RunUpTo(rig, 50f);
        input.ReleaseKey(Key.Up);
        float x0 = rig.Car.Transform.Position.X, yaw0 = rig.Car.Transform.EulerAngles.Y;
        input.PressKey(Key.Right);
        rig.Host.Step(15);
        input.ReleaseKey(Key.Right);
        rig.Host.Step(150);
        float side = rig.Car.Transform.Position.X - x0;
        float turned = MathF.Abs(MathF.IEEERemainder(rig.Car.Transform.EulerAngles.Y - yaw0, 360f));
        Assert.True(side > 1f && side < 8f && turned < 20f, $"moved over {side} m, turned {turned} degrees");
        Assert.Equal(0f, rig.Car.steerAmount);
    }

    [Fact]
    public void The_wheel_turns_in_over_a_short_time_comes_back_when_let_go_and_control_gives_a_light_pedal()
    {
        var rig = Rig(0);
        var input = rig.Engine.Input;
        input.PressKey(Key.Left);
        rig.Host.Step(5);    // five frames of 0.02 s: half way to full lock
        Assert.Equal(-0.5f, rig.Car.steerAmount, 3);
        // Five of these frames reach full lock at 0.1 a frame; the rest show that the wheel stops
        // at -1.
        rig.Host.Step(20);
        Assert.Equal(-1f, rig.Car.steerAmount);
        input.ReleaseKey(Key.Left);
        rig.Host.Step(11);
        Assert.Equal(0f, rig.Car.steerAmount);

        input.PressKey(Key.LeftControl);
        input.PressKey(Key.Up);
        rig.Host.Step(2);
        Assert.Equal(KeyboardDriving.LightPedal, rig.Car.accelFwd);
        input.ReleaseKey(Key.LeftControl);
        rig.Host.Step(2);
        Assert.Equal(1f, rig.Car.accelFwd);
        input.ReleaseKey(Key.Up);
        rig.Host.Step(2);
        Assert.Equal(0f, rig.Car.accelFwd);
    }
}
