/*
 * Presses the on-screen pedals and arrows of the gameplay scene and checks what reaches the car.
 * The tests find CruisePedal or SteerButtons in the scene, aim at the centre of one of their
 * buttons, press through the mouse helpers or a touch, step the host and read the car. The two
 * kinds of press end differently: a mouse released from the pedal leaves a cruise running, while a
 * lifted finger lets the pedal up. The mouse helpers share one pointer, so a button must be let go
 * before the next one is held.
 */
using System.Numerics;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Controls;

namespace Kerbside.Content.Tests.Controls;

/// <summary>The on-screen pedal and arrows in the real gameplay scene, pressed with a finger or the mouse.</summary>
[Collection(GameplaySceneCollection.Name)]
public class OnScreenDrivingTests
{
    private static Vector2 Centre(UIButton button) => button.Rect!.ScreenCenter;

    private static void MouseDown(GameplayRig rig, Vector2 at)
    {
        // The pointer is moved and a frame stepped before the press, so the press comes when the
        // pointer already rests on the button. The button is still held on return, until MouseUp
        // is called.
        rig.Engine.Input.SetMousePosition(at);
        rig.Host.Step();
        rig.Engine.Input.PressMouseButton(0);
        rig.Host.Step(2);
    }

    private static void MouseUp(GameplayRig rig)
    {
        rig.Engine.Input.ReleaseMouseButton(0);
        rig.Host.Step(2);
    }

    private static void MouseClick(GameplayRig rig, Vector2 at)
    {
        MouseDown(rig, at);
        MouseUp(rig);
    }

    public enum Ending { BackPedal, Handbrake, KeyboardBrake, Wall }

    [Theory]
    [InlineData(Ending.Wall)]
    [InlineData(Ending.BackPedal)]
    [InlineData(Ending.Handbrake)]
    [InlineData(Ending.KeyboardBrake)]
    public void AMouseClickOnThePedalCruisesUntilTheBrakesOrTheKeyboardEndIt(Ending ending)
    {
        var rig = GameplayRig.Start(mode: 3);
        var cruise = rig.Engine.ActiveScene.FindFirst<CruisePedal>()!;
        var gas = Centre(cruise.pedal!);
        MouseClick(rig, gas);
        Assert.True(cruise.Cruising);
        Assert.True(cruise.sign!.ActiveInHierarchy);
        rig.Host.RunFor(1f);
        Assert.True(rig.Car.speed > 5f, $"cruised at {rig.Car.speed}");

        switch (ending)
        {
            case Ending.Wall:
                // Straight into a wall ahead: the cruise must not go on pushing the car against it.
                var car = rig.Car.Transform;
                // The wall is placed from where the car is now, after a second of cruising. Turned
                // like the car, its 1 m thickness lies along the driving direction, so its near
                // face is 11.5 m from the car's position. At 5 m/s that is covered in 2.3 s,
                // inside the 4 s run below.
                var wall = rig.Engine.ActiveScene.Create("Wall", car.Position + car.Forward * 12f + new Vector3(0f, 1f, 0f));
                wall.Transform.Rotation = car.Rotation;
                wall.AddComponent(new BoxCollider { Size = new Vector3(12f, 3f, 1f) });
                rig.Host.RunFor(4f);
                break;
            // Only MouseDown is used here and for the handbrake, so the button is still held when
            // the assertions read the pedals.
            case Ending.BackPedal: MouseDown(rig, Centre(cruise.back!)); break;
            case Ending.Handbrake: MouseDown(rig, Centre(cruise.handbrake!)); break;
            case Ending.KeyboardBrake: rig.Engine.Input.PressKey(Key.Down); rig.Host.Step(2); break;
        }
        Assert.False(cruise.Cruising, $"still cruising at {rig.Car.speed} at {rig.Car.Transform.Position}");
        Assert.False(cruise.sign.ActiveSelf);
        Assert.Equal(0f, rig.Car.accelFwd);
        // Only the two ways of braking by pedal leave the brake at -1. The handbrake and the wall
        // end the cruise with both pedals at 0.
        Assert.Equal(ending is Ending.BackPedal or Ending.KeyboardBrake ? -1f : 0f, rig.Car.accelBack);
    }

    [Fact]
    public void ACruiseKeepsTheSpeedTheMouseLetGoAtAndAClickAlonePullsAwayGently()
    {
        var rig = GameplayRig.Start(mode: 3);
        var cruise = rig.Engine.ActiveScene.FindFirst<CruisePedal>()!;
        var gas = Centre(cruise.pedal!);
        MouseClick(rig, gas);
        float fastest = 0f;
        for (int i = 0; i < 480; i++)
        {
            rig.Host.Step();
            // The peak is kept for each frame because the speed at the end would not show an
            // overshoot that had already died away.
            fastest = MathF.Max(fastest, rig.Car.speed);
        }
        Assert.InRange(rig.Car.speed, CruisePedal.SlowestCruise - 4f, CruisePedal.SlowestCruise + 4f);
        // The wheels that spun up while pulling away do not carry the car far past the cruise.
        Assert.True(fastest < CruisePedal.SlowestCruise + 6f, $"ran on to {fastest}");

        // Held again for a while, then let go: the cruise keeps the higher speed.
        MouseDown(rig, gas);
        rig.Host.RunFor(1.5f);
        MouseUp(rig);
        float set = cruise.CruiseSpeed;
        // The margin of 8 keeps this check apart from the first cruise. The range below reaches
        // down to set - 5, which is still more than 3 above SlowestCruise, so a car that fell back
        // to the slowest cruise would fail.
        Assert.True(set > CruisePedal.SlowestCruise + 8f, $"cruise set at {set}");
        rig.Host.RunFor(3f);
        Assert.True(cruise.Cruising);
        Assert.InRange(rig.Car.speed, set - 5f, set + 5f);
    }

    [Fact]
    public void AFingerLiftedOffThePedalLetsItUpAndTheKeyboardsThrottleTakesOverACruise()
    {
        var rig = GameplayRig.Start(mode: 3);
        var input = rig.Engine.Input;
        var cruise = rig.Engine.ActiveScene.FindFirst<CruisePedal>()!;
        input.BeginTouch(3, Centre(cruise.pedal!));
        rig.Host.Step(2);
        Assert.Equal(1f, rig.Car.accelFwd);
        // The touch is ended by the id it began with, 3.
        input.EndTouch(3);
        rig.Host.Step(2);
        Assert.False(cruise.Cruising);
        Assert.Equal(0f, rig.Car.accelFwd);

        MouseClick(rig, Centre(cruise.pedal!));
        Assert.True(cruise.Cruising);
        // The key is pressed and let go again, so the last two assertions show that the cruise
        // does not come back once the keyboard's throttle has ended it.
        input.PressKey(Key.Up);
        rig.Host.Step(2);
        input.ReleaseKey(Key.Up);
        rig.Host.Step(2);
        Assert.False(cruise.Cruising);
        Assert.Equal(0f, rig.Car.accelFwd);
    }

    [Fact]
    public void WhileTheMouseCruisesAHeldArrowTurnsTheWheelInLessFarAtSpeedAndLetsItBack()
    {
        var rig = GameplayRig.Start(mode: 3);
        var cruise = rig.Engine.ActiveScene.FindFirst<CruisePedal>()!;
        var arrows = rig.Engine.ActiveScene.FindFirst<SteerButtons>()!;
        MouseDown(rig, Centre(arrows.right!));
        rig.Host.RunFor(0.1f);
        // At a standstill: half way to full lock after 0.1 s, not at once.
        Assert.InRange(rig.Car.steerAmount, 0.3f, 0.75f);
        rig.Host.RunFor(0.3f);
        Assert.Equal(1f, rig.Car.steerAmount);
        MouseUp(rig);
        rig.Host.RunFor(0.3f);
        Assert.Equal(0f, rig.Car.steerAmount);

        MouseDown(rig, Centre(cruise.pedal!));
        for (int i = 0; i < 600 && rig.Car.speed < 40f; i++) rig.Host.Step();
        Assert.True(rig.Car.speed >= 40f, $"reached only {rig.Car.speed}");
        // Letting go of the pedal starts the cruise and frees the pointer for the arrow, so the
        // car keeps its speed while it is steered.
        MouseUp(rig);
        MouseDown(rig, Centre(arrows.left!));
        rig.Host.RunFor(0.4f);
        // The lock is worked out for the speed at this moment, and the check allows half as much
        // again. With a lock of 0.2, steering between 0 and -0.3 would pass.
        float lockAtSpeed = SteerRamp.Lock(rig.Car.speed);
        Assert.True(rig.Car.steerAmount < 0f && rig.Car.steerAmount > -1.5f * lockAtSpeed, $"steer {rig.Car.steerAmount} at {rig.Car.speed}");
        Assert.True(cruise.Cruising && rig.Car.speed > 35f, $"cruise {cruise.Cruising} at {rig.Car.speed}");
        MouseUp(rig);
        rig.Host.RunFor(0.3f);
        Assert.Equal(0f, rig.Car.steerAmount);
        Assert.True(cruise.Cruising);
    }
}
