/*
 * Lays out the settings page as scene objects and connects its rows to the engine's stored
 * settings. Build makes the page and four tab containers, then hands each container to its own tab
 * method, which adds rows through Choice, BindingRow or Row. Rows keep no value of their own: a
 * button click writes through PlayerSettings or Engine.Settings, and closures added to
 * page.refreshers read the value back into the label. The page component must therefore exist,
 * with its textScene set, before the first row is made, because rows localise their text and
 * register themselves through it.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Settings;
using Kerbside.Engine.UI;
using Kerbside.Game.Replays;
using Kerbside.Game.Services;
using Kerbside.Game.Settings;
using Kerbside.Game.Theme;

namespace Kerbside.Content.Settings;

/// <summary>
/// Builds the settings page on its own canvas: tabs for video, audio, controls and game, each row a setting with
/// buttons to step its value, and the binding table with a "press a key" capture. Hidden until opened.
/// </summary>
public static class SettingsPageBuilder
{
    public const int SortOrder = 800;

    /// <summary>
    /// Positions matter here: Build fills tabs[0] to tabs[3] by fixed index, so a reordered name
    /// would head the wrong content.
    /// </summary>
    private static readonly string[] TabNames = ["VIDEO", "AUDIO", "CONTROLS", "GAME"];
    /// <summary>
    /// Indexed by the numeric value of the Mode setting, so the order has to follow that enum; the
    /// strings are also what Cycle stores.
    /// </summary>
    private static readonly string[] Modes = ["windowed", "borderless", "fullscreen"];
    private static readonly string[] Presets = ["low", "medium", "high"];

    public static SettingsPage Build(Scene scene, int textScene)
    {
        var canvas = GameSkin.Canvas(scene, "Settings page", SortOrder);
        var root = UIBuild.Fill(canvas.Object, "Page").Object;
        root.AddComponent(new UIImage { Color = new Kerbside.Engine.Rendering.Color(0f, 0f, 0f, 0.6f) });
        var panel = UIBuild.Panel(root, "Panel", UIAnchor.Center, new Vector2(1100f, 660f), default, UIPalette.Panel.WithAlpha(1f)).Object;
        var page = root.AddComponent(new SettingsPage { textScene = textScene });
        page.focusGroup = root.AddComponent<UIFocusGroup>();

        var tabs = new SceneObject[TabNames.Length];
        var tabButtons = new UIButton?[TabNames.Length];
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A for loop shares one i between its closures, so without this copy a click on any
            // tab would ask for index 4.
            int tab = i;
            // Four buttons sit 230 apart and centred: x is -345, -115, 115 and 345. Another tab
            // needs a new start value to stay centred.
            tabButtons[i] = UIBuild.Button(panel, TabNames[i], TabNames[i], UIAnchor.Top, new Vector2(210f, 52f), new Vector2(-345f + 230f * i, 20f),
                () => page.ShowTab(tab), UIPalette.PanelInset, UIPalette.Text).Localized(textScene);
            tabs[i] = UIBuild.Rect(panel, TabNames[i] + " tab", UIAnchor.Top, new Vector2(1060f, 560f), new Vector2(0f, 90f)).Object;
        }
        UIBuild.IconButton(panel, "Close", UIIcon.Close, UIAnchor.TopRight, 48f, new Vector2(-16f, 22f), page.Close, UIPalette.PanelInset);
        page.tabs = tabs;
        page.tabButtons = tabButtons;

        VideoTab(tabs[0], page);
        AudioTab(tabs[1], page);
        ControlsTab(tabs[2], page);
        GameTab(tabs[3], page);

        root.SetActive(false);
        return page;
    }

    // ---- tabs ----

    private static void VideoTab(SceneObject tab, SettingsPage page)
    {
        var s = page.Engine;
        // A delegate, not a value: labels and steps call it each time, so they work from the
        // current settings and not from those at build time.
        var v = () => page.Engine.PlayerSettings.Video;
        float y = 0f;
        Choice(tab, page, "Screen mode", y, () => page.Loc(Capital(Modes[(int)v().Mode])), step => Cycle(page, VideoSettings.Section, VideoSettings.ModeKey, Modes, (int)v().Mode, step));
        // y += 58f moves down before the row is placed, giving offsets 58, 116 and so on to 348
        // for the seventh row.
        Choice(tab, page, "Resolution", y += 58f, () => $"{v().Width} x {v().Height}", step => StepResolution(page, step));
        Choice(tab, page, "Vsync", y += 58f, () => OnOff(page, v().Vsync), _ => Set(page, VideoSettings.Section, VideoSettings.VsyncKey, !v().Vsync));
        // A cap of 0 stands for no limit. If the stored cap is not in FrameCaps, IndexOf gives -1
        // and Next counts from the first entry.
        Choice(tab, page, "Frame cap", y += 58f, () => v().FrameCap == 0 ? page.Loc("Unlimited") : v().FrameCap.ToString(CultureInfo.InvariantCulture),
            step => Set(page, VideoSettings.Section, VideoSettings.FrameCapKey, Next(VideoSettings.FrameCaps, Array.IndexOf(VideoSettings.FrameCaps, v().FrameCap), step)));
        Choice(tab, page, "Field of view", y += 58f, () => $"{v().FieldOfView:0}°",
            step => Set(page, VideoSettings.Section, VideoSettings.FieldOfViewKey, Math.Clamp(v().FieldOfView + 5f * step, VideoSettings.MinFieldOfView, VideoSettings.MaxFieldOfView)));
        Choice(tab, page, "Graphics", y += 58f, () => page.Loc(Capital(Presets[(int)v().Preset])), step => Cycle(page, VideoSettings.Section, VideoSettings.PresetKey, Presets, (int)v().Preset, step));
        Choice(tab, page, "Anti-aliasing (next start)", y += 58f, () => OnOff(page, v().Antialiasing), _ => Set(page, VideoSettings.Section, VideoSettings.AntialiasingKey, !v().Antialiasing));
        _ = s;
    }

    private static void AudioTab(SceneObject tab, SettingsPage page)
    {
        var a = () => page.Engine.PlayerSettings.Audio;
        // Matched by index with AudioSettings.VolumeKeys, whose length drives the loop: a further
        // key without a name here would throw.
        string[] names = ["Master volume", "Music volume", "Effects volume", "Engine volume"];
        for (int i = 0; i < AudioSettings.VolumeKeys.Length; i++)
        {
            string key = AudioSettings.VolumeKeys[i];
            // Steps of 10 are clamped, so 95 goes up to 100 and from there down to 90.
            Choice(tab, page, names[i], 58f * i, () => $"{a().Volume(key)} %", step => Set(page, AudioSettings.Section, key, Math.Clamp(a().Volume(key) + 10 * step, 0, 100)));
        }
        Choice(tab, page, "Mute when in the background", 58f * 4, () => OnOff(page, a().MuteWhenUnfocused),
            _ => Set(page, AudioSettings.Section, AudioSettings.MuteUnfocusedKey, !a().MuteWhenUnfocused));
    }

    private static void ControlsTab(SceneObject tab, SettingsPage page)
    {
        var actions = ControlSettings.Actions;
        // Rounds up so an odd count puts the extra action on the left: 13 actions give 7 and 6.
        int perColumn = (actions.Length + 1) / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            float x = i < perColumn ? -266f : 266f;
            float y = BindingPitch * (i % perColumn);
            BindingRow(tab, page, actions[i], new Vector2(x, y));
        }
        var c = () => page.Engine.PlayerSettings.Controls;
        float below = BindingPitch * perColumn + 8f;
        const float choicePitch = 46f;
        // Stored as a fraction but shown as a percentage. Rounding to two decimals keeps repeated
        // 0.05 steps from gathering float error.
        Choice(tab, page, "Stick dead zone", below, () => $"{c().DeadZone * 100f:0} %",
            step => Set(page, ControlSettings.Section, ControlSettings.DeadZoneKey, MathF.Round(Math.Clamp(c().DeadZone + 0.05f * step, 0f, ControlSettings.MaxDeadZone), 2)));
        Choice(tab, page, "Stick response curve", below + choicePitch, () => c().Curve.ToString("0.00", CultureInfo.InvariantCulture),
            step => Set(page, ControlSettings.Section, ControlSettings.CurveKey, Math.Clamp(c().Curve + 0.25f * step, ControlSettings.MinCurve, ControlSettings.MaxCurve)));
        Choice(tab, page, "Keyboard steering speed", below + 2f * choicePitch, () => c().KeyboardSteerIn.ToString("0", CultureInfo.InvariantCulture),
            step => Set(page, ControlSettings.Section, ControlSettings.SteerInKey, Math.Clamp(c().KeyboardSteerIn + step, ControlSettings.MinSteerRate, ControlSettings.MaxSteerRate)));
        Choice(tab, page, "Keyboard steering return", below + 3f * choicePitch, () => c().KeyboardSteerOut.ToString("0", CultureInfo.InvariantCulture),
            step => Set(page, ControlSettings.Section, ControlSettings.SteerOutKey, Math.Clamp(c().KeyboardSteerOut + step, ControlSettings.MinSteerRate, ControlSettings.MaxSteerRate)));
        float last = below + 4f * choicePitch + 8f;
        // The capture prompt shares the last row with the reset button.
        page.captureText = UIBuild.Label(tab, "Capture", "", UIAnchor.Top, new Vector2(520f, 46f), new Vector2(200f, last), 20f,
            TextAlignment.Center, UIPalette.Accent);
        page.captureText.Object.SetActive(false);
        // Resets just the listed keys of the controls section, so a new control setting must be
        // added to this list to be covered.
        UIBuild.Button(tab, "Reset", "RESET TO DEFAULTS", UIAnchor.Top, new Vector2(300f, 46f), new Vector2(-230f, last),
            () => page.Engine.PlayerSettings.Reset(ControlSettings.Section, ControlSettings.BindingsKey, ControlSettings.DeadZoneKey, ControlSettings.CurveKey,
                ControlSettings.SteerInKey, ControlSettings.SteerOutKey),
            UIPalette.Secondary, UIPalette.White).Localized(page.textScene);
    }

    private static void GameTab(SceneObject tab, SettingsPage page)
    {
        var row = Row(tab, page, "Language", 0f);
        var language = row.AddComponent<LanguageSwitch>();
        UIBuild.Button(row, "Language button", "LanguageName", UIAnchor.Right, new Vector2(300f, 46f), Vector2.Zero, language.Toggle,
            UIPalette.Secondary, UIPalette.White).Localized(page.textScene);
        var g = () => page.Engine.PlayerSettings.Game;
        Choice(tab, page, "Pause when the pad is unplugged", 58f, () => OnOff(page, g().PauseWhenPadRemoved),
            _ => Set(page, GameSettings.Section, GameSettings.PauseOnPadLossKey, !g().PauseWhenPadRemoved));
        Choice(tab, page, "Ghost car of the best run", 116f, () => OnOff(page, GhostCar.SwitchedOn(page.Engine)),
            _ =>
            {
                // This switch is kept in Engine.Settings under GhostCar's key, outside
                // PlayerSettings, and the page is then told explicitly to show its values again.
                page.Engine.Settings.Set(GhostCar.SettingKey, !GhostCar.SwitchedOn(page.Engine));
                page.ShowValuesAgain();
            });
    }

    // ---- rows ----

    private static SceneObject Row(SceneObject tab, SettingsPage page, string label, float y)
    {
        // The English label doubles as object name and as the text handed to Localized, so
        // changing its wording also changes what is looked up.
        var row = UIBuild.Rect(tab, label, UIAnchor.Top, new Vector2(760f, 50f), new Vector2(0f, y)).Object;
        UIBuild.Label(row, "Label", label, UIAnchor.Left, new Vector2(420f, 50f), Vector2.Zero, 24f, TextAlignment.Left, UIPalette.Text).Localized(page.textScene);
        return row;
    }

    /// <summary>A setting with its value between a step-back and a step-on button.</summary>
    private static void Choice(SceneObject tab, SettingsPage page, string label, float y, Func<string> value, Action<int> step)
    {
        var row = Row(tab, page, label, y);
        UIBuild.Button(row, "Previous", "<", UIAnchor.Right, new Vector2(46f, 46f), new Vector2(-254f, 0f), () => step(-1), UIPalette.PanelInset, UIPalette.Text);
        var shown = UIBuild.Label(row, "Value", "", UIAnchor.Right, new Vector2(200f, 46f), new Vector2(-52f, 0f), 22f, TextAlignment.Center, UIPalette.Text);
        UIBuild.Button(row, "Next", ">", UIAnchor.Right, new Vector2(46f, 46f), Vector2.Zero, () => step(1), UIPalette.PanelInset, UIPalette.Text);
        // The label was created empty; this closure asks value() anew whenever the page refreshes,
        // so a step needs no code to update its own text.
        page.refreshers.Add(() => shown.Text = value());
    }

    private const float BindingPitch = 38f;

    private static void BindingRow(SceneObject tab, SettingsPage page, InputAction action, Vector2 at)
    {
        var row = UIBuild.Rect(tab, action.ToString(), UIAnchor.Top, new Vector2(520f, 36f), at).Object;
        string name = ActionName(action);
        var label = UIBuild.Label(row, "Label", name, UIAnchor.Left, new Vector2(150f, 36f), Vector2.Zero, 18f, TextAlignment.Left, UIPalette.Text).Localized(page.textScene);
        var slots = new UIText[InputBinding.Slots];
        for (int s = 0; s < InputBinding.Slots; s++)
        {
            // Copied for the click closure, which would otherwise see the loop's final s and
            // capture a slot that does not exist.
            int slot = s;
            // Offsets run from -276 for slot 0 to 0 for slot 3, in steps of 92 against a width of
            // 88.
            var button = UIBuild.Button(row, "Slot " + s, "", UIAnchor.Right, new Vector2(88f, 34f), new Vector2(-92f * (3 - s), 0f),
                () => page.Capture(action, slot), InputBinding.IsPadSlot(s) ? UIPalette.Secondary : UIPalette.PanelInset, InputBinding.IsPadSlot(s) ? UIPalette.White : UIPalette.Text);
            slots[s] = button.GetComponentInChildren<UIText>()!;
            slots[s].FontSize = 14f;
        }
        page.refreshers.Add(() =>
        {
            var controls = page.Engine.PlayerSettings.Controls;
            var binding = controls[action];
            bool conflict = controls.ConflictsOf(action).Count > 0;
            label.Color = conflict ? UIPalette.Danger : UIPalette.Text;
            for (int s = 0; s < InputBinding.Slots; s++)
            {
                // True for one slot at most: the pattern fails when nothing is being captured, and
                // otherwise both action and slot must match.
                bool waiting = page.Capturing is { } c && c.Action == action && c.Slot == s;
                // Waiting wins over the stored key, so a slot being rebound shows the ellipsis
                // even if it already has a binding.
                slots[s].Text = waiting ? "…" : binding[s] == Key.None ? "–" : KeyLabel(binding[s]);
            }
        });
    }

    // ---- values ----

    /// <summary>The action's label name in the text table ("Handbrake").</summary>
    public static string ActionName(InputAction action) => action switch
    {
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.GearUp => "Gear up",
        InputAction.GearDown => "Gear down",
        InputAction.ResetCar => "Reset car",
        InputAction.MenuUp => "Menu up",
        InputAction.MenuDown => "Menu down",
        InputAction.MenuLeft => "Menu left",
        InputAction.MenuRight => "Menu right",
        _ => action.ToString(),
    };

    /// <summary>
    /// Drops the device prefix to fit the narrow slot; "gamepad start" would read START. Ordinal
    /// matching and invariant capitals keep the result independent of the system language.
    /// </summary>
    private static string KeyLabel(Key key)
    {
        var name = KeyNames.NameOf(key);
        if (name.StartsWith("gamepad ", StringComparison.Ordinal)) name = name["gamepad ".Length..];
        return name.ToUpperInvariant();
    }

    private static string OnOff(SettingsPage page, bool on) => page.Loc(on ? "On" : "Off");

    /// <summary>
    /// Needs a non-empty string, since s[0] throws otherwise. The capitalised form, such as
    /// Windowed, is what page.Loc receives.
    /// </summary>
    private static string Capital(string s) => char.ToUpperInvariant(s[0]) + s[1..];

    private static void Set(SettingsPage page, string section, string key, JsonNode? value) => page.Engine.PlayerSettings.Set(section, key, value);

    /// <summary>
    /// Wraps both ways. C# remainders keep the sign, hence the added length: with three names,
    /// current 0 and step -1, -1 % 3 is -1, plus 3 is 2, the last name.
    /// </summary>
    private static void Cycle(SettingsPage page, string section, string key, string[] names, int current, int step) =>
        Set(page, section, key, names[((current + step) % names.Length + names.Length) % names.Length]);

    /// <summary>
    /// Wraps like Cycle, but first lifts a not-found index of -1 to 0, so a forward step lands on
    /// the second value and a step back on the last.
    /// </summary>
    private static int Next(int[] values, int current, int step) =>
        values[((Math.Max(current, 0) + step) % values.Length + values.Length) % values.Length];

    private static void StepResolution(SettingsPage page, int step)
    {
        var sizes = VideoSettings.MonitorSizes;
        // Without a list of sizes the buttons do nothing.
        if (sizes.Count == 0) return;
        var v = page.Engine.PlayerSettings.Video;
        int at = sizes.FindIndex(s => s.W == v.Width && s.H == v.Height);
        // From an unlisted size, forward picks the first entry and back the last. From a listed
        // one the step is clamped, so the ends hold and do not wrap.
        int next = at < 0 ? (step > 0 ? 0 : sizes.Count - 1) : Math.Clamp(at + step, 0, sizes.Count - 1);
        var settings = page.Engine.PlayerSettings;
        settings.Set(VideoSettings.Section, VideoSettings.WidthKey, sizes[next].W);
        settings.Set(VideoSettings.Section, VideoSettings.HeightKey, sizes[next].H);
    }
}
