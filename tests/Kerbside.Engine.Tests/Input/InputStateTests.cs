/*
 * Checks how key, mouse, touch and axis events become the state that game code reads in a frame.
 * Events sent between steps are queued, and host.Step makes them visible, so tests alternate
 * sending and stepping and then compare what was seen. KeyWatcher and KeyPresser do their part
 * from inside the frame, which shows that a press made in mid-frame waits for the next one.
 * Describe turns the touch list into text, so a whole sequence of phases can be compared at once.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>Records what one key looks like to a per-frame step.</summary>
    private sealed class KeyWatcher : Component
    {
        /// <summary>
        /// Starts as a valid key name because Update looks it up every frame, and unknown names
        /// throw.
        /// </summary>
        public string KeyName = "space";
        /// <summary>
        /// One entry a frame with three places: D for down, H for held, U for up, and a dash where
        /// the answer was no.
        /// </summary>
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            var input = Engine.Input;
            Seen.Add($"{(input.GetKeyDown(KeyName) ? "D" : "-")}{(input.GetKey(KeyName) ? "H" : "-")}{(input.GetKeyUp(KeyName) ? "U" : "-")}");
        }
    }

    /// <summary>Presses a key from its own per-frame step, the way a driving script would.</summary>
    private sealed class KeyPresser : Component
    {
        public bool Fire;

        protected internal override void Update()
        {
            if (!Fire) return;
            // Cleared before the tap, so one request makes one key press and not one every frame.
            Fire = false;
            Engine.Input.TapKey(Key.PageUp);
        }
    }

    private static (GameEngine Engine, HeadlessHost Host) Bare(float frameTime = 0.02f) => TestEngine.With(_ => { }, frameTime);

    [Theory]
    [InlineData("page up")]
    [InlineData("page down")]
    [InlineData("left shift")]
    [InlineData("escape")]
    [InlineData("g")]
    [InlineData("f11")]
    public void PressAndReleaseBetweenTwoFramesIsSeenInTheNextFrame(string key)
    {
        KeyWatcher? w = null;
        var (engine, host) = TestEngine.With(s => w = s.Create("w").AddComponent<KeyWatcher>());
        w!.KeyName = key;
        host.Step();
        engine.Input.PressKey(key);
        engine.Input.ReleaseKey(key);
        host.Step(2);
        engine.Input.PressKey(key);
        host.Step(2);
        engine.Input.ReleaseKey(key);
        host.Step();
        // A tap between two frames reads "D-U": down and up are both reported in one frame, yet
        // the key is not held. The second press is kept over two steps, so it spreads over "DH-",
        // "-H-" and "--U".
        Assert.Equal(new[] { "---", "D-U", "---", "DH-", "-H-", "--U" }, w.Seen);
        Assert.Equal(2, engine.Input.KeyPressCount);
    }

    /// <summary>
    /// The watchers update on either side of the presser. Had the tap shown at once, after would
    /// see it a frame earlier than before; queuing it for the next frame makes the order of updates
    /// irrelevant.
    /// </summary>
    [Fact]
    public void PressesMadeDuringAFrameReachEveryStepOfTheNextFrame()
    {
        KeyWatcher? before = null, after = null;
        KeyPresser? presser = null;
        var (_, host) = TestEngine.With(s =>
        {
            before = s.Create("before").AddComponent<KeyWatcher>();
            presser = s.Create("presser").AddComponent<KeyPresser>();
            after = s.Create("after").AddComponent<KeyWatcher>();
        });
        before!.KeyName = after!.KeyName = "page up";
        presser!.Fire = true;
        host.Step(3);
        Assert.Equal(new[] { "---", "D-U", "---" }, before.Seen);
        Assert.Equal(before.Seen, after.Seen);
    }

    /// <summary>
    /// The axis moves 3 units a second, which is 0.15 for each 0.05 s frame.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", Key.Right, Key.Left)]
    [InlineData("Horizontal", Key.D, Key.A)]
    [InlineData("Vertical", Key.Up, Key.Down)]
    [InlineData("Vertical", Key.W, Key.S)]
    public void KeyboardAxisRampsToFullFallsBackAndSnapsOnReversal(string axis, Key positive, Key negative)
    {
        var (engine, host) = Bare(0.05f);
        var input = engine.Input;
        input.PressKey(positive);
        host.Step();
        Assert.Equal(0.15f, input.GetAxis(axis), 4);
        Assert.Equal(1f, input.GetAxisRaw(axis));
        host.Step(5);
        // Six frames at 0.15 make 0.9. Three more would pass 1, so the value stops there.
        Assert.Equal(0.9f, input.GetAxis(axis), 4);
        host.Step(3);
        Assert.Equal(1f, input.GetAxis(axis));

        input.ReleaseKey(positive);
        host.Step(2);
        // Letting go falls back at the same rate, 1 − 2 × 0.15, whereas the raw value drops to 0
        // at once.
        Assert.Equal(0.7f, input.GetAxis(axis), 4);
        Assert.Equal(0f, input.GetAxisRaw(axis));

        input.PressKey(negative); // reversal: straight to 0, then ramps down
        host.Step();
        // From 0.7 an ordinary ramp would reach only 0.55. The value jumps to 0 first, then takes
        // one step down.
        Assert.Equal(-0.15f, input.GetAxis(axis), 4);
        host.Step(10);
        Assert.Equal(-1f, input.GetAxis(axis));

        input.PressKey(positive); // both held: no direction
        host.Step();
        Assert.Equal(0f, input.GetAxisRaw(axis));
        // Opposite keys cancel, so the axis drifts back towards 0 from −1 as if both had been let
        // go.
        Assert.Equal(-0.85f, input.GetAxis(axis), 4);
    }

    [Fact]
    public void AnalogAxisIsUnsmoothedClampedAndTheLargerOfKeysAndStickWins()
    {
        var (engine, host) = Bare(0.05f);
        var input = engine.Input;
        input.SetAxis("Vertical", 0.4f);
        input.SetAxis("Horizontal", -7f);
        host.Step();
        Assert.Equal(0.4f, input.GetAxis("Vertical"));
        // An analog value takes effect in full on the next frame, limited to −1 to 1.
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        input.PressKey(Key.Up);
        host.Step(4); // keys reach 0.6
        // The key ramp, 4 × 0.15 = 0.6, has passed the stick's 0.4 and takes over. The raw value
        // has no ramp and is already 1.
        Assert.Equal(0.6f, input.GetAxis("Vertical"), 4);
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));
        // NaN must read as a centred stick, since it would otherwise spread into whatever is
        // worked out from the axis.
        input.SetAxis("Horizontal", float.NaN);
        host.Step();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        // The mouse axes come from the pointer's movement and cannot be set. Unknown axis names
        // are refused, not read as 0.
        Assert.Throws<ArgumentException>(() => input.SetAxis("Mouse X", 1f));
        Assert.Throws<ArgumentException>(() => input.GetAxis("Steer"));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void JumpButtonFollowsSpaceOrGamepadA(Key key)
    {
        var (engine, host) = Bare();
        var input = engine.Input;
        input.PressKey(key);
        host.Step();
        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(input.GetButton("Jump"));
        host.Step();
        Assert.False(input.GetButtonDown("Jump"));
        Assert.True(input.GetButton("Jump"));
        input.ReleaseKey(key);
        host.Step();
        Assert.True(input.GetButtonUp("Jump"));
        Assert.False(input.GetButton("Jump"));
    }

    [Fact]
    public void UnknownNamesAreRefusedAndNamesIgnoreCase()
    {
        var input = new InputState();
        Assert.Throws<ArgumentException>(() => input.GetKey("pageup2"));
        Assert.Throws<ArgumentException>(() => input.GetButton("Fire9"));
        Assert.Equal(Key.PageUp, KeyNames.Parse("Page Up"));
        Assert.Equal(Key.Return, KeyNames.Parse("enter"));
        // A round trip through the names from 1 up. A key added without a name, or with a name
        // another key already has, would fail here.
        for (int i = 1; i < KeyNames.Count; i++) Assert.Equal((Key)i, KeyNames.Parse(KeyNames.NameOf((Key)i)));
    }

    /// <summary>
    /// Writes a touch as finger:phase@x,y followed by d and the movement since the last frame.
    /// Touches keep the order of the list, so the expected strings check that order too.
    /// </summary>
    private static string Describe(InputState input)
    {
        var parts = new List<string>();
        foreach (var t in input.Touches) parts.Add($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}d{t.DeltaPosition.X},{t.DeltaPosition.Y}");
        return string.Join(" ", parts);
    }

    [Fact]
    public void TouchGoesThroughBeganMovedStationaryEnded()
    {
        var (engine, host) = Bare();
        var input = engine.Input;
        var seen = new List<string>();
        void Frame() { host.Step(); seen.Add(Describe(input)); }

        input.BeginTouch(3, new Vector2(10, 20));
        Frame();
        input.MoveTouch(3, new Vector2(15, 18));
        input.BeginTouch(5, new Vector2(100, 100));
        Frame();
        // A frame with no new events turns both touches stationary, with zero movement.
        Frame();
        input.MoveTouch(3, new Vector2(20, 18));
        // An ended touch stays in the list for one frame, at its last position, and is gone in the
        // next.
        input.EndTouch(5);
        Frame();
        input.EndTouch(3);
        Frame();
        Frame();

        Assert.Equal(new[]
        {
            "3:Began@10,20d0,0",
            "3:Moved@15,18d5,-2 5:Began@100,100d0,0",
            "3:Stationary@15,18d0,0 5:Stationary@100,100d0,0",
            "3:Moved@20,18d5,0 5:Ended@100,100d0,0",
            "3:Ended@20,18d0,0",
            "",
        }, seen);
        Assert.Equal(2, input.TouchBeganCount);
    }

    /// <summary>
    /// A finger shows one phase a frame. The second touch of finger 1 therefore waits until frame
    /// 3, after the first has been seen to begin and end, and by then it stands behind finger 2 in
    /// the list. Finger 2 and the key have nothing to wait for and appear in frame 1.
    /// </summary>
    [Fact]
    public void QuickTapsKeepEveryPhaseAcrossFrames()
    {
        var (engine, host) = Bare();
        var input = engine.Input;
        var seen = new List<string>();
        // Down and up between two frames, then down again before the end is seen.
        input.BeginTouch(1, new Vector2(5, 5));
        input.EndTouch(1);
        input.BeginTouch(1, new Vector2(7, 7));
        // Other input queued behind the tap is not held back by it.
        input.BeginTouch(2, new Vector2(9, 9));
        input.TapKey(Key.G);
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            seen.Add(Describe(input) + (input.GetKeyDown(Key.G) ? " g" : ""));
        }
        Assert.Equal(new[]
        {
            "1:Began@5,5d0,0 2:Began@9,9d0,0 g",
            "1:Ended@5,5d0,0 2:Stationary@9,9d0,0",
            "2:Stationary@9,9d0,0 1:Began@7,7d0,0",
        }, seen);
    }

    [Fact]
    public void MouseButtonZeroIsFingerZeroAndMovesTheMouseAxes()
    {
        var (engine, host) = Bare();
        var input = engine.Input;
        input.SetMousePosition(new Vector2(100, 100));
        host.Step();
        // Moving the pointer without a button makes no touch. This step also gives the mouse axes
        // a position to measure from.
        Assert.Equal(0, input.TouchCount);
        input.SetMousePosition(new Vector2(120, 90));
        input.PressMouseButton(0);
        host.Step();
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal("0:Began@120,90d0,0", Describe(input));
        Assert.True(input.GetTouch(0).FromMouse);
        // The axes give a tenth of the movement: 20 across is 2. Position y grows downwards, so
        // going from 100 to 90 reads as +1.
        Assert.Equal(2f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(1f, input.GetAxis("Mouse Y"), 4); // up the screen is positive
        input.SetMousePosition(new Vector2(130, 90));
        host.Step();
        Assert.Equal("0:Moved@130,90d10,0", Describe(input));
        host.Step();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal("0:Stationary@130,90d0,0", Describe(input));
        input.ReleaseMouseButton(0);
        host.Step();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal("0:Ended@130,90d0,0", Describe(input));
        host.Step();
        Assert.Equal(0, input.TouchCount);

        // With this off the button still works as a button but makes no touch, so the counts
        // differ at the end: two presses, one touch begun.
        input.MouseIsTouch = false;
        input.PressMouseButton(0);
        host.Step();
        Assert.True(input.GetMouseButton(0));
        Assert.Equal(0, input.TouchCount);
        Assert.Equal(2, input.MouseButtonPressCount);
        Assert.Equal(1, input.TouchBeganCount);
    }

    /// <summary>
    /// Unlike a key tap, which reports down and up in a single frame, a mouse click is spread over
    /// two. The finger it stands for needs one frame to begin and another to end.
    /// </summary>
    [Fact]
    public void AClickInsideOneFrameIsSeenDownThenUp()
    {
        var (engine, host) = Bare();
        var input = engine.Input;
        input.SetMousePosition(new Vector2(40, 30));
        input.PressMouseButton(0);
        input.ReleaseMouseButton(0);
        host.Step();
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal("0:Began@40,30d0,0", Describe(input));
        host.Step();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal("0:Ended@40,30d0,0", Describe(input));
    }

    [Fact]
    public void ARealFingerZeroOutranksTheMouse()
    {
        var (engine, host) = Bare();
        var input = engine.Input;
        input.BeginTouch(0, new Vector2(1, 1));
        input.SetMousePosition(new Vector2(50, 50));
        input.PressMouseButton(0);
        host.Step();
        // Finger 0 is already taken by a real touch, so pressing the button adds no second touch
        // with the same number.
        Assert.Equal("0:Began@1,1d0,0", Describe(input));
        Assert.False(input.GetTouch(0).FromMouse);
        input.SetMousePosition(new Vector2(60, 60));
        input.ReleaseMouseButton(0);
        host.Step();
        // Neither the pointer's movement nor the button's release may move or end the real finger.
        Assert.Equal("0:Stationary@1,1d0,0", Describe(input));
    }

    [Fact]
    public void ReleaseAllLetsGoOfEverything()
    {
        var (engine, host) = Bare();
        var input = engine.Input;
        input.PressKey(Key.Up);
        input.PressMouseButton(1);
        input.BeginTouch(2, Vector2.One);
        input.SetAxis("Horizontal", 1f);
        host.Step();
        Assert.True(input.AnyKeyDown);
        input.ReleaseAll();
        host.Step();
        // ReleaseAll counts as letting go, not as wiping the state: the next frame still reports
        // key-up and an ended touch, so code waiting for those is not left hanging.
        Assert.True(input.GetKeyUp(Key.Up));
        Assert.False(input.AnyKey);
        // GetTouch takes a place in the list, not a finger number: the touch at 0 here is finger
        // 2.
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
    }
}
