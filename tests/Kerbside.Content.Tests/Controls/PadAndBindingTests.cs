/*
 * Checks that rebound keys, a game pad and the player's control settings reach the car, and that
 * losing the pad can pause the level. Rig puts KeyboardDriving and PadDriving on one object with
 * the same VehicleCamera relay, so both can drive the same car. Pad builds a reading and Frame
 * applies it through the current bindings before stepping the host, so each reading takes effect
 * in the frame that follows it.
 */
using Kerbside.Content.Tests.Cameras;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Input;
using Kerbside.Engine.Settings;
using Kerbside.Game.Cameras;
using Kerbside.Game.Controls;

namespace Kerbside.Content.Tests.Controls;

/// <summary>Driving through the player's bindings and the pad, a stand-in pad handing its readings in at the input boundary.</summary>
[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class PadAndBindingTests
{
    private static CameraRig Rig() => CameraRig.Start(extra: (scene, _) =>
    {
        var keys = scene.Create("Controls");
        var relay = scene.FindFirst<VehicleCamera>();
        keys.AddComponent(new KeyboardDriving { relay = relay });
        keys.AddComponent(new PadDriving { relay = relay });
        keys.AddComponent<PadLossPause>();
    });

    private static void Frame(CameraRig rig, GamepadReading pad)
    {
        rig.Engine.Gamepad.Apply(pad, rig.Engine.PlayerSettings.Controls, rig.Engine.Input);
        rig.Host.Step();
    }

    /// <summary>
    /// The triggers run from -1 at rest to 1 fully pressed, so the defaults describe a connected
    /// pad that nobody touches. A default of 0 would mean both pedals half down.
    /// </summary>
    private static GamepadReading Pad(float x = 0f, float lt = -1f, float rt = -1f) =>
        new() { Connected = true, LeftX = x, LeftTrigger = lt, RightTrigger = rt };

    [Fact]
    public void AHandbrakeMovedToAnotherKeyPullsWithThatKeyAndNoLongerWithTheOldOne()
    {
        var rig = Rig();
        var settings = rig.Engine.PlayerSettings;
        // The function is asked for the binding of an action and hands back the current one for
        // everything except the handbrake, so the other controls stay as they were.
        settings.Set(ControlSettings.Section, ControlSettings.BindingsKey, ControlSettings.BindingsJson(a =>
            a == InputAction.Handbrake ? new InputBinding(Key.H, Key.None, Key.GamepadA, Key.None) : settings.Controls[a]));
        var input = rig.Engine.Input;
        rig.Host.Step(5);

        input.PressKey(Key.Space);
        rig.Host.Step();
        Assert.False(rig.Car.brake);
        input.ReleaseKey(Key.Space);
        input.PressKey(Key.H);
        rig.Host.Step();
        Assert.True(rig.Car.brake);
        input.ReleaseKey(Key.H);
        rig.Host.Step();
        Assert.False(rig.Car.brake);
    }

    [Fact]
    public void ThePadSteersAndWorksThePedalsAnalogAndLeavesThemWhenItRests()
    {
        var rig = Rig();
        rig.Host.Step(5);
        Frame(rig, Pad());
        // A trigger reading of 0 is the middle of its travel and gives a pedal of 0.5. The stick
        // turns the wheel to full lock within this one frame, without the gradual turn of the
        // keyboard.
        Frame(rig, Pad(x: 1f, rt: 0f));
        Assert.Equal(1f, rig.Car.steerAmount);
        Assert.Equal(0.5f, rig.Car.accelFwd, 4);
        // This reading also has the stick centred and the right trigger at rest, so steering and
        // throttle must drop in the same frame as the brake comes on.
        Frame(rig, Pad(lt: 1f));
        Assert.Equal(0f, rig.Car.steerAmount);
        Assert.Equal(0f, rig.Car.accelFwd);
        Assert.Equal(-1f, rig.Car.accelBack);

        // At rest the pad writes nothing, so the keyboard drives.
        Frame(rig, Pad());
        rig.Engine.Input.PressKey(Key.W);
        Frame(rig, Pad());
        Frame(rig, Pad());
        Assert.Equal(1f, rig.Car.accelFwd);
    }

    [Theory]
    [InlineData(5f, 0.1f)]
    [InlineData(20f, 0.4f)]
    public void TheKeyboardTurnsTheWheelInAtThePlayersRate(float rate, float afterOneFrame)
    {
        var rig = Rig();
        rig.Engine.PlayerSettings.Set(ControlSettings.Section, ControlSettings.SteerInKey, rate);
        rig.Host.Step(5);
        rig.Engine.Input.PressKey(Key.D);
        rig.Host.Step();
        // One frame lasts 0.02 s, so a rate of 5 turns the wheel by 0.1 and a rate of 20 by 0.4.
        Assert.Equal(afterOneFrame, rig.Car.steerAmount, 3);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void UnpluggingThePadPausesARunningLevelUnlessThePlayerTurnedThatOff(bool pause, float timeScale)
    {
        var rig = Rig();
        rig.Engine.PlayerSettings.Set(GameSettings.Section, GameSettings.PauseOnPadLossKey, pause);
        rig.Host.Step(5);
        Frame(rig, Pad());
        // Time must still run while the pad is connected, so that a pause seen later can only come
        // from losing it.
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Frame(rig, default);
        Frame(rig, default);
        Assert.Equal(timeScale, rig.Engine.Clock.TimeScale);
    }
}
