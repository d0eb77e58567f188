/*
 * Feeds made-up gamepad readings to the engine and checks the steering, pedals, keys and axes that
 * come of them. Pad builds a reading, and Frame applies it with the current control settings
 * before stepping the host, so one call is one frame of play. Readings carry state only; the pad
 * and input code turn changes between frames into key-down and key-up. Tests therefore send
 * readings in sequence, often starting with a pad at rest.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.Settings;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Input;

/// <summary>The pad through a stand-in device: readings handed in at the input boundary, as the desktop does once a frame.</summary>
public class GamepadStateTests
{
    private readonly GameEngine _engine = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit makes a new instance for each test, so no pad or key state carries over. An empty
    /// scene is loaded so the host has something to step.
    /// </summary>
    public GamepadStateTests()
    {
        _engine.Log.WriteToConsole = false;
        _engine.Scenes.Register(0, "empty", _ => { });
        _engine.Scenes.LoadNow(0);
        _host = new HeadlessHost(_engine, 1f / 60f);
    }

    /// <summary>
    /// A trigger reads −1 at rest and 1 fully pressed, so the defaults describe an untouched pad.
    /// </summary>
    private static GamepadReading Pad(float x = 0f, float y = 0f, float lt = -1f, float rt = -1f, params Key[] buttons)
    {
        var r = new GamepadReading { Connected = true, LeftX = x, LeftY = y, LeftTrigger = lt, RightTrigger = rt };
        foreach (var b in buttons) r.SetDown(b, true);
        return r;
    }

    private void Frame(GamepadReading reading)
    {
        // The reading goes in before the step, so that its key presses are seen in that same
        // frame.
        _engine.Gamepad.Apply(reading, _engine.PlayerSettings.Controls, _engine.Input);
        _host.Step();
    }

    [Fact]
    public void TheStickSteersThroughTheDeadZoneAndCurveAndTheTriggersArePedals()
    {
        _engine.PlayerSettings.Set(ControlSettings.Section, ControlSettings.DeadZoneKey, 0.2f);
        _engine.PlayerSettings.Set(ControlSettings.Section, ControlSettings.CurveKey, 2f);
        // The triggers are first seen at rest. Without this frame, the 0 in the next reading could
        // be taken for a trigger that has not reported yet, not for one half pressed.
        Frame(Pad());
        Frame(Pad(x: -0.6f, rt: 0f));
        var pad = _engine.Gamepad;
        // Beyond a dead zone of 0.2, a push of 0.6 becomes (0.6 − 0.2) / 0.8 = 0.5. The curve of 2
        // squares it to 0.25, and the sign is kept.
        Assert.Equal(-0.25f, pad.Steer, 4);
        // The range −1 to 1 maps onto 0 to 1, so a reading of 0 is half throttle.
        Assert.Equal(0.5f, pad.Throttle, 4);
        Assert.Equal(0f, pad.Brake);
        Assert.Equal(-0.25f, _engine.Input.GetAxisRaw("Horizontal"), 4);

        Frame(Pad(x: 0.1f, lt: 1f));
        Assert.Equal(0f, pad.Steer);
        Assert.Equal(1f, pad.Brake);
        // The brake is the negative half of the vertical axis; the stick's y plays no part here.
        Assert.Equal(-1f, _engine.Input.GetAxisRaw("Vertical"), 4);
    }

    [Fact]
    public void TriggersThatReadZeroBeforeTheirFirstRestAreNotAPedalHalfPressed()
    {
        Frame(Pad(lt: 0f, rt: 0f));
        Assert.Equal(0f, _engine.Gamepad.Throttle);
        Assert.Equal(0f, _engine.Gamepad.Brake);
    }

    [Fact]
    public void ButtonsAreKeysAndBindingsAnswerToThem()
    {
        Frame(Pad(buttons: Key.GamepadA));
        Assert.True(_engine.Input.GetKeyDown(Key.GamepadA));
        Assert.True(_engine.PlayerSettings.Controls.Held(_engine.Input, InputAction.Handbrake));
        // The same button in a second reading is held, not pressed again, so key-down must be
        // false now.
        Frame(Pad(buttons: Key.GamepadA));
        Assert.False(_engine.Input.GetKeyDown(Key.GamepadA));
        Assert.True(_engine.Input.GetKey(Key.GamepadA));
        Frame(Pad());
        Assert.True(_engine.Input.GetKeyUp(Key.GamepadA));
    }

    [Fact]
    public void AStickPushedFarOverIsTheCrossForTheMenusWithoutFlicker()
    {
        // Negative y is up. The push counts by 0.7 and is let go by 0.3, with 0.5 keeping the
        // earlier state, so a stick wavering near one limit doesn't press the key over and over.
        Frame(Pad(y: -0.7f));
        Assert.True(_engine.Input.GetKeyDown(Key.GamepadUp));
        Frame(Pad(y: -0.5f)); // between let-go and push: still held
        Assert.True(_engine.Input.GetKey(Key.GamepadUp));
        Frame(Pad(y: -0.3f));
        Assert.True(_engine.Input.GetKeyUp(Key.GamepadUp));
        Frame(Pad(x: 0.9f));
        Assert.True(_engine.Input.GetKeyDown(Key.GamepadRight));
    }

    [Fact]
    public void UnpluggingCountsARemovalAndLetsEverythingGoAndAPadPluggedInWorksAtOnce()
    {
        Frame(Pad());
        Frame(Pad(x: 1f, rt: 1f, buttons: Key.GamepadX));
        Assert.Equal(1, _engine.Gamepad.Arrivals);
        // A default reading has Connected false. Whatever was held must be let go with a proper
        // key-up, or the game would go on seeing it as pressed.
        Frame(default);
        Assert.Equal(1, _engine.Gamepad.Removals);
        Assert.False(_engine.Gamepad.Connected);
        Assert.Equal(0f, _engine.Gamepad.Steer);
        Assert.Equal(0f, _engine.Gamepad.Throttle);
        Assert.True(_engine.Input.GetKeyUp(Key.GamepadX));
        Assert.Equal(0f, _engine.Input.GetAxisRaw("Horizontal"));
        Frame(default);
        // Only the change from connected to not connected counts, so a second empty reading adds
        // nothing.
        Assert.Equal(1, _engine.Gamepad.Removals);

        // No resting frame comes first: the stick must steer from the very first reading after a
        // pad returns.
        Frame(Pad(x: 1f));
        Assert.Equal(2, _engine.Gamepad.Arrivals);
        Assert.Equal(1f, _engine.Gamepad.Steer);
    }
}
