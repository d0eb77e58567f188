/*
 * Checks how UI buttons answer touches and the mouse by building a small scene, feeding pointer
 * input and stepping a headless host. Each test builds its canvas in the callback given to
 * TestEngine.With, and listeners or captured variables carry the results out to the assertions.
 * Input set on engine.Input is followed by host.Step before its effect is checked, so the order is
 * input, step, assert. Hiding a held button is the exception: its release is expected at once,
 * without a step.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Centre of the 1280 by 720 window, where the canvas scale is 1, so sizes in canvas units
    /// compare directly with screen points. A centred 200 by 80 button covers x 540 to 740 and y
    /// 320 to 400 around it.
    /// </summary>
    private static readonly Vector2 Middle = new(640f, 360f);

    /// <summary>Presses and releases finger 0 at a point, one frame each.</summary>
    private static void Tap(GameEngine engine, HeadlessHost host, Vector2 at, int finger = 0)
    {
        // The press gets a frame of its own. With both calls before a single step, press and
        // release would fall into the same frame and the tests would no longer exercise a normal
        // tap.
        engine.Input.BeginTouch(finger, at);
        host.Step();
        engine.Input.EndTouch(finger);
        host.Step();
    }

    /// <summary>
    /// Overlapping siblings compete for one point, and the one built later lies on top. The list
    /// accumulates over the three taps, so each assertion also proves that the other button stayed
    /// silent.
    /// </summary>
    [Fact]
    public void ClickGoesToTheTopmostActiveButtonOnly()
    {
        var clicks = new List<string>();
        UIButton? under = null, over = null;
        var (engine, host) = TestEngine.With(s =>
        {
            var canvas = UIBuild.Canvas(s);
            under = UIBuild.Button(canvas.Object, "under", "Under", UIAnchor.Center, new Vector2(300f, 120f), onClick: () => clicks.Add("under"));
            over = UIBuild.Button(canvas.Object, "over", "Over", UIAnchor.Center, new Vector2(200f, 80f), onClick: () => clicks.Add("over"));
        });

        Tap(engine, host, Middle);
        Assert.Equal(["over"], clicks);

        // Outside the upper button but on the lower one.
        Tap(engine, host, Middle + new Vector2(130f, 0f));
        // The tap at x 770 is past the upper button's right edge at 740 but within the lower
        // one's, at 790.
        Assert.Equal(["over", "under"], clicks);

        // With the upper one switched off the lower one takes the same point.
        over!.Object.SetActive(false);
        Tap(engine, host, Middle);
        Assert.Equal(["over", "under", "under"], clicks);
    }

    /// <summary>
    /// A panel has no click handler of its own, yet it must swallow the pointer for whatever it
    /// covers. It is built after the button, which places it on top; swapping the two build calls
    /// would defeat the test.
    /// </summary>
    [Fact]
    public void PanelDrawnOverAButtonBlocksIt()
    {
        int clicks = 0;
        var (engine, host) = TestEngine.With(s =>
        {
            var canvas = UIBuild.Canvas(s);
            UIBuild.Button(canvas.Object, "button", "Go", UIAnchor.Center, new Vector2(200f, 80f), onClick: () => clicks++);
            UIBuild.Panel(canvas.Object, "cover", UIAnchor.Center, new Vector2(400f, 300f));
        });
        Tap(engine, host, Middle);
        Assert.Equal(0, clicks);
        // Gameplay can ask whether a touch is on the UI.
        Assert.True(Canvas.BlocksPointerAt(engine.ActiveScene, Middle));
        // The panel spans x 440 to 840 and y 210 to 510, so a point near the top left corner is
        // free for gameplay.
        Assert.False(Canvas.BlocksPointerAt(engine.ActiveScene, new Vector2(5f, 5f)));
    }

    /// <summary>
    /// Switching off a parent must silence the buttons below it, although the button's own object
    /// was not switched off.
    /// </summary>
    [Fact]
    public void ButtonsOfAnInactivePanelReceiveNothing()
    {
        var events = new List<string>();
        SceneObject? page = null;
        var (engine, host) = TestEngine.With(s =>
        {
            var canvas = UIBuild.Canvas(s);
            page = UIBuild.Panel(canvas.Object, "page", UIAnchor.Center, new Vector2(500f, 400f)).Object;
            var b = UIBuild.Button(page, "inside", "Inside", UIAnchor.Center, new Vector2(200f, 80f), onClick: () => events.Add("click"));
            b.OnPointerDown.Add(() => events.Add("down"));
            b.OnPointerUp.Add(() => events.Add("up"));
            // Deactivated only after the button and its listeners exist, so the first tap tests
            // the inactive parent and not a missing listener.
            page.SetActive(false);
        });

        Tap(engine, host, Middle);
        Assert.Empty(events);

        page!.SetActive(true);
        Tap(engine, host, Middle);
        // The order matters to listeners: the release is raised before the click it completes.
        Assert.Equal(["down", "up", "click"], events);
    }

    /// <summary>
    /// A pedal differs from a click button in that the hold belongs to the finger that began it,
    /// not to where that finger is now. Down and up must each be raised once, however many frames
    /// lie between.
    /// </summary>
    [Fact]
    public void PedalIsHeldFromPointerDownToPointerUp()
    {
        var events = new List<string>();
        UIButton? pedal = null;
        var (engine, host) = TestEngine.With(s =>
        {
            var canvas = UIBuild.Canvas(s);
            pedal = UIBuild.Button(canvas.Object, "gas", "Gas", UIAnchor.Center, new Vector2(200f, 200f));
            pedal.OnPointerDown.Add(() => events.Add("down"));
            pedal.OnPointerUp.Add(() => events.Add("up"));
        });

        engine.Input.BeginTouch(0, Middle);
        host.Step();
        Assert.True(pedal!.IsHeld);
        Assert.Equal(["down"], events);

        // Held over many frames, also while the finger slides off the pedal.
        host.Step(5);
        // Moves the finger to x 1040, well beyond the pedal's right edge at 740, without lifting
        // it.
        engine.Input.MoveTouch(0, Middle + new Vector2(400f, 0f));
        host.Step(5);
        Assert.True(pedal.IsHeld);
        Assert.Equal(["down"], events);

        engine.Input.EndTouch(0);
        host.Step();
        Assert.False(pedal.IsHeld);
        Assert.Equal(["down", "up"], events);
    }

    /// <summary>
    /// Holds are tracked per finger, so lifting one must leave the other pedal held. The finger ids
    /// 3 and 7 show that ids need not start at 0 or be consecutive.
    /// </summary>
    [Fact]
    public void TwoFingersHoldTwoPedalsAtOnce()
    {
        UIButton? gas = null, brake = null;
        var (engine, host) = TestEngine.With(s =>
        {
            var canvas = UIBuild.Canvas(s);
            gas = UIBuild.Button(canvas.Object, "gas", "Gas", UIAnchor.BottomRight, new Vector2(150f, 150f), new Vector2(-40f, -40f));
            brake = UIBuild.Button(canvas.Object, "brake", "Brake", UIAnchor.BottomLeft, new Vector2(150f, 150f), new Vector2(40f, -40f));
        });
        // Centre of the gas pedal: in from the right and bottom edges by the 40 unit offset plus
        // half of the 150 unit size, giving (1165, 565). The brake mirrors it at (115, 565).
        var onGas = new Vector2(1280f - 40f - 75f, 720f - 40f - 75f);
        var onBrake = new Vector2(40f + 75f, 720f - 40f - 75f);

        engine.Input.BeginTouch(3, onGas);
        host.Step();
        engine.Input.BeginTouch(7, onBrake);
        host.Step();
        Assert.True(gas!.IsHeld);
        Assert.True(brake!.IsHeld);
        Assert.Equal(3, gas.HeldBy);

        engine.Input.EndTouch(3);
        host.Step();
        Assert.False(gas.IsHeld);
        Assert.True(brake.IsHeld);
    }

    /// <summary>
    /// A click needs the release to happen over the button, while the pointer-up event is raised
    /// wherever the finger lifts. Code that must undo a press should therefore listen to pointer-up
    /// and not to the click.
    /// </summary>
    [Fact]
    public void PointerReleasedOffTheButtonIsNoClick()
    {
        int clicks = 0, ups = 0;
        var (engine, host) = TestEngine.With(s =>
        {
            var canvas = UIBuild.Canvas(s);
            var b = UIBuild.Button(canvas.Object, "b", "B", UIAnchor.Center, new Vector2(200f, 80f), onClick: () => clicks++);
            b.OnPointerUp.Add(() => ups++);
        });
        engine.Input.BeginTouch(0, Middle);
        host.Step();
        engine.Input.MoveTouch(0, new Vector2(10f, 10f));
        host.Step();
        engine.Input.EndTouch(0);
        host.Step();
        Assert.Equal((0, 1), (clicks, ups));
    }

    /// <summary>
    /// Hiding a held button must end the hold, or a pedal would stay pressed with nothing left on
    /// screen to release it.
    /// </summary>
    [Fact]
    public void HeldPedalLetsGoWhenItsPanelIsHidden()
    {
        int ups = 0;
        UIButton? pedal = null;
        var (engine, host) = TestEngine.With(s =>
        {
            var canvas = UIBuild.Canvas(s);
            pedal = UIBuild.Button(canvas.Object, "gas", "Gas", UIAnchor.Center, new Vector2(200f, 200f));
            pedal.OnPointerUp.Add(() => ups++);
        });
        engine.Input.BeginTouch(0, Middle);
        host.Step();
        // The parent is the canvas object the pedal was built under. No step follows, so the
        // release has to happen inside SetActive itself.
        pedal!.Object.Parent!.SetActive(false);
        Assert.False(pedal.IsHeld);
        Assert.Equal(1, ups);

        // The finger coming up later does not raise a second release.
        engine.Input.EndTouch(0);
        host.Step();
        Assert.Equal(1, ups);
    }

    /// <summary>
    /// Interactable governs whether a button reacts, not whether it covers: a tap on a disabled
    /// button must not fall through to the one below.
    /// </summary>
    [Fact]
    public void DisabledButtonTakesNothingButStillCoversWhatIsUnder()
    {
        var clicks = new List<string>();
        UIButton? top = null;
        var (engine, host) = TestEngine.With(s =>
        {
            var canvas = UIBuild.Canvas(s);
            UIBuild.Button(canvas.Object, "under", "Under", UIAnchor.Center, new Vector2(300f, 120f), onClick: () => clicks.Add("under"));
            top = UIBuild.Button(canvas.Object, "top", "Top", UIAnchor.Center, new Vector2(200f, 80f), onClick: () => clicks.Add("top"));
            top.Interactable = false;
        });
        Tap(engine, host, Middle);
        // Click called from code has to respect Interactable too, not just the pointer path.
        top!.Click();
        Assert.Empty(clicks);

        top.Interactable = true;
        Tap(engine, host, Middle);
        // The list holds one entry for the whole test, so the lower button was not reached by
        // either tap.
        Assert.Equal(["top"], clicks);
    }

    /// <summary>
    /// Both buttons occupy the same rectangle, so only the sort order of their canvases can decide.
    /// Building the higher one first rules out creation order as the reason it wins.
    /// </summary>
    [Fact]
    public void HigherCanvasTakesThePointerFirst()
    {
        var clicks = new List<string>();
        var (engine, host) = TestEngine.With(s =>
        {
            // The overlay is built first but sorts above the HUD.
            var overlay = UIBuild.Canvas(s, "overlay", sortOrder: 10);
            UIBuild.Button(overlay.Object, "ok", "OK", UIAnchor.Center, new Vector2(200f, 80f), onClick: () => clicks.Add("overlay"));
            var hud = UIBuild.Canvas(s, "hud");
            UIBuild.Button(hud.Object, "pause", "Pause", UIAnchor.Center, new Vector2(200f, 80f), onClick: () => clicks.Add("hud"));
        });
        Tap(engine, host, Middle);
        Assert.Equal(["overlay"], clicks);
    }

    /// <summary>
    /// Follows one mouse pass through hover, press, release and leave, checking the tint at three
    /// of those stages and the click count after the release.
    /// </summary>
    [Fact]
    public void ClickListenerAddedByCodeRunsAndHoverTintsTheButton()
    {
        int clicks = 0;
        UIButton? button = null;
        var (engine, host) = TestEngine.With(s =>
        {
            var canvas = UIBuild.Canvas(s);
            button = UIBuild.Button(canvas.Object, "b", "B", UIAnchor.Center, new Vector2(200f, 80f));
            // With no fade the graphic reaches its target tint at once; with one, the exact
            // comparisons below could catch a colour in between.
            button.TintFadeSeconds = 0f;
        });
        button!.OnClick.Add(() => clicks++);

        engine.Input.SetMousePosition(Middle);
        host.Step(2);
        Assert.True(button.IsHovered);
        Assert.Equal(button.HoverTint, button.TargetGraphic!.Tint);

        engine.Input.PressMouseButton(0);
        host.Step();
        // The mouse is still over the button here, so the pressed tint must win over the hover
        // tint.
        Assert.Equal(button.PressedTint, button.TargetGraphic.Tint);
        engine.Input.ReleaseMouseButton(0);
        host.Step();
        Assert.Equal(1, clicks);

        engine.Input.SetMousePosition(new Vector2(5f, 5f));
        host.Step(2);
        Assert.False(button.IsHovered);
        Assert.Equal(button.NormalTint, button.TargetGraphic.Tint);
    }
}
