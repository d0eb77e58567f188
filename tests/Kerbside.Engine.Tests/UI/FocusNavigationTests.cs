/*
 * Drives keyboard and gamepad focus through a small menu and checks which button is focused,
 * pressed or clicked. Start builds the scene and returns a Rig holding the engine, host, buttons
 * and click log; Rig.Tap sends one key, steps a frame and reports the focused button's name. Tests
 * that need a key held down use PressKey and ReleaseKey with their own steps instead. Every test
 * starts from a fresh Rig with no focus shown, so its first key matters: an arrow only reveals the
 * default button, while Enter presses it straight away.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Settings;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

/// <summary>Keyboard focus over the buttons of focus groups: arrows, Tab, Enter, covered and faded buttons, page changes.</summary>
public class FocusNavigationTests
{
    /// <summary>
    /// Bundles what a test needs after the scene is built. Clicks keeps the order in which buttons
    /// fired, so repeated presses can be told apart from single ones.
    /// </summary>
    private sealed class Rig
    {
        public required Hosting.GameEngine Engine { get; init; }
        public required Hosting.HeadlessHost Host { get; init; }
        public required Dictionary<string, UIButton> Buttons { get; init; }
        public required List<string> Clicks { get; init; }
        public required SceneObject Page { get; init; }
        public required SceneObject Overlay { get; init; }
        public required SceneObject Hud { get; init; }

        /// <summary>
        /// Sends press and release within one frame, so a confirm key yields its click by the time
        /// this returns. The result is "none" when no button is current, which lets tests compare
        /// plain strings without null checks.
        /// </summary>
        public string Tap(Key key)
        {
            Engine.Input.TapKey(key);
            Host.Step();
            return UIFocus.Current(Engine.ActiveScene)?.Object.Name ?? "none";
        }
    }

    // A page with a 2 x 2 grid (A B / C D), an overlay (OK) that covers it with a dim backdrop, and a HUD button outside any group.
    private static Rig Start()
    {
        // The dictionary and list are shared by the button callbacks and the returned Rig, so
        // clicks made later appear in Rig.Clicks.
        var buttons = new Dictionary<string, UIButton>();
        var clicks = new List<string>();
        SceneObject? page = null, overlay = null, hud = null;
        var (engine, host) = TestEngine.With(scene =>
        {
            var canvas = UIBuild.Canvas(scene).Object;
            // Sits above the grid and belongs to no focus group, which makes it a trap for arrow
            // navigation that ignores group limits.
            hud = UIBuild.Button(canvas, "Hud", "HUD", UIAnchor.TopLeft, new Vector2(100f, 50f), new Vector2(10f, 10f), () => clicks.Add("Hud")).Object;
            page = UIBuild.Fill(canvas, "Page").Object;
            var group = page.AddComponent<UIFocusGroup>();
            (string Name, float X, float Y)[] grid = [("A", -150f, -100f), ("B", 150f, -100f), ("C", -150f, 100f), ("D", 150f, 100f)];
            foreach (var (name, x, y) in grid)
                buttons[name] = UIBuild.Button(page, name, name, UIAnchor.Center, new Vector2(200f, 80f), new Vector2(x, y), () => clicks.Add(name));
            // D is last in reading order, so focus landing on it proves that DefaultButton was
            // used and not simply the first button.
            group.DefaultButton = buttons["D"];
            overlay = UIBuild.Fill(canvas, "Overlay").Object;
            // The backdrop is what covers the page: OK alone spans y 320 to 400 and touches
            // neither the upper row, ending at 300, nor the lower row, starting at 420.
            overlay.AddComponent(new UIImage { Color = new Kerbside.Engine.Rendering.Color(0f, 0f, 0f, 0.5f) });
            overlay.AddComponent<UIFocusGroup>();
            buttons["OK"] = UIBuild.Button(overlay, "OK", "OK", UIAnchor.Center, new Vector2(200f, 80f), Vector2.Zero, () => clicks.Add("OK"));
            // Closed at first, so the page owns the focus until a test opens the overlay.
            overlay.SetActive(false);
        });
        host.Step();
        return new Rig { Engine = engine, Host = host, Buttons = buttons, Clicks = clicks, Page = page!, Overlay = overlay!, Hud = hud! };
    }

    /// <summary>
    /// The walk goes D, C, A, B. Down on a fresh page must not count as a move, and the gamepad
    /// direction acts like an arrow key. Moving focus must not click anything.
    /// </summary>
    [Fact]
    public void The_first_key_shows_the_default_then_arrows_move_to_the_nearest_button_that_way()
    {
        var rig = Start();
        Assert.Equal("D", rig.Tap(Key.Down));
        Assert.True(rig.Buttons["D"].IsFocused);
        Assert.Equal("C", rig.Tap(Key.Left));
        Assert.False(rig.Buttons["D"].IsFocused);
        Assert.Equal("A", rig.Tap(Key.Up));
        Assert.Equal("A", rig.Tap(Key.Up));       // nothing further up in a group: the HUD button is not walked to
        Assert.Equal("B", rig.Tap(Key.GamepadRight));
        Assert.Empty(rig.Clicks);
    }

    /// <summary>
    /// Reading order is A, B, C, D, so Tab from the default D wraps round to A. Shift is pressed
    /// and left down, which turns the last Tab into a step back from C to B.
    /// </summary>
    [Fact]
    public void Tab_goes_round_in_reading_order_and_shift_tab_goes_back()
    {
        var rig = Start();
        rig.Tap(Key.Down);
        Assert.Equal("A", rig.Tap(Key.Tab));
        Assert.Equal("B", rig.Tap(Key.Tab));
        Assert.Equal("C", rig.Tap(Key.Tab));
        rig.Engine.Input.PressKey(Key.LeftShift);
        rig.Host.Step();
        Assert.Equal("B", rig.Tap(Key.Tab));
    }

    /// <summary>
    /// Pressing only changes the look; the click comes with the release. This mirrors the pointer,
    /// where a click also completes on release.
    /// </summary>
    [Fact]
    public void Enter_presses_the_focused_button_with_the_pressed_look_while_held()
    {
        var rig = Start();
        rig.Tap(Key.Down);
        rig.Engine.Input.PressKey(Key.Return);
        rig.Host.Step();
        Assert.True(rig.Buttons["D"].IsKeyPressed);
        Assert.Equal(rig.Buttons["D"].PressedTint, rig.Buttons["D"].WantedTint);
        Assert.Empty(rig.Clicks);
        rig.Engine.Input.ReleaseKey(Key.Return);
        rig.Host.Step();
        Assert.Equal(["D"], rig.Clicks);
        rig.Tap(Key.GamepadA);
        Assert.Equal(["D", "D"], rig.Clicks);
    }

    /// <summary>
    /// Confirm must work without an arrow key first. It is checked once as a tap within a single
    /// frame and once as a hold over two, because the default button has to take the focus and the
    /// press together in both cases.
    /// </summary>
    [Fact]
    public void A_first_enter_presses_the_default_button_a_first_arrow_only_shows_it()
    {
        var rig = Start();
        Assert.Equal("D", rig.Tap(Key.Return));
        Assert.Equal(["D"], rig.Clicks);

        var held = Start();
        held.Engine.Input.PressKey(Key.Return);
        held.Host.Step();
        Assert.True(held.Buttons["D"].IsKeyPressed);
        Assert.Empty(held.Clicks);
        held.Engine.Input.ReleaseKey(Key.Return);
        held.Host.Step();
        Assert.Equal(["D"], held.Clicks);
    }

    /// <summary>
    /// Changed bindings must take effect in a running engine, replacing the old keys and not adding
    /// to them.
    /// </summary>
    [Fact]
    public void Rebound_menu_keys_move_and_press_and_the_old_ones_no_longer_do()
    {
        var rig = Start();
        var controls = rig.Engine.PlayerSettings.Controls;
        // Builds the JSON for the actions from a function. The fallback arm returns the current
        // binding, so Down still reveals the default button below.
        var json = ControlSettings.BindingsJson(a => a switch
        {
            InputAction.Confirm => new InputBinding(Key.E, Key.None, Key.GamepadX, Key.None),
            InputAction.MenuLeft => new InputBinding(Key.J, Key.None, Key.None, Key.None),
            _ => controls[a],
        });
        rig.Engine.PlayerSettings.Set(ControlSettings.Section, ControlSettings.BindingsKey, json);
        rig.Tap(Key.Down);
        Assert.Equal("D", rig.Tap(Key.Left));     // Left no longer moves
        Assert.Equal("C", rig.Tap(Key.J));
        rig.Tap(Key.Return);
        rig.Tap(Key.GamepadA);
        Assert.Empty(rig.Clicks);
        rig.Tap(Key.E);
        rig.Tap(Key.GamepadX);
        Assert.Equal(["C", "C"], rig.Clicks);
    }

    /// <summary>
    /// Focus is remembered per page: opening the overlay moves it to OK, and closing it restores D
    /// without another key press.
    /// </summary>
    [Fact]
    public void An_overlay_takes_the_shown_focus_and_gives_it_back_when_it_closes()
    {
        var rig = Start();
        rig.Tap(Key.Down);
        rig.Overlay.SetActive(true);
        rig.Host.Step();
        // The page's buttons are covered by the backdrop: the focus moves to the overlay and stays there.
        Assert.Equal("OK", UIFocus.Current(rig.Engine.ActiveScene)!.Object.Name);
        // OK is the only button in its group, so an arrow has nowhere to go and must not escape to
        // the covered page.
        Assert.Equal("OK", rig.Tap(Key.Left));
        rig.Tap(Key.Return);
        Assert.Equal(["OK"], rig.Clicks);
        rig.Overlay.SetActive(false);
        rig.Host.Step();
        Assert.Equal("D", UIFocus.Current(rig.Engine.ActiveScene)!.Object.Name);
    }

    /// <summary>
    /// Mouse use hides the focus without forgetting it. The next key only reveals C again; had
    /// Right also moved, the result would be D.
    /// </summary>
    [Fact]
    public void The_mouse_hides_the_focus_and_the_next_key_shows_it_where_it_was()
    {
        var rig = Start();
        rig.Tap(Key.Down);
        rig.Tap(Key.Left);
        rig.Engine.Input.SetMousePosition(new Vector2(5f, 700f));
        rig.Host.Step();
        // A second, different position in the next frame makes a real movement of one unit. Both
        // points lie clear of the buttons, so hovering plays no part.
        rig.Engine.Input.SetMousePosition(new Vector2(6f, 700f));
        rig.Host.Step();
        Assert.False(UIFocus.IsVisible(rig.Engine.ActiveScene));
        Assert.False(rig.Buttons["C"].IsFocused);
        Assert.Equal("C", rig.Tap(Key.Right));
        Assert.True(UIFocus.IsVisible(rig.Engine.ActiveScene));
        rig.Page.SetActive(false);
        rig.Host.Step();
        // With page and overlay both inactive no group is left, and the HUD button must not be
        // picked up as a substitute.
        Assert.Equal("none", rig.Tap(Key.Down));
        Assert.Empty(rig.Clicks);
    }
}
