/*
 * Checks the typed settings (video, audio, controls) that PlayerSettings reads out of a
 * SettingsStore, and their effect on sound and stick input. A test writes raw JSON values by
 * section and key, then reads them back through the typed views, which replace unusable values
 * while reading. Tests about persistence open a second PlayerSettings on the same folder to stand
 * for a restart. The audio test goes through a whole headless engine, and the stick test calls the
 * shaping function directly.
 */
using System.Text.Json.Nodes;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Settings;
using Kerbside.Engine.Storage;

namespace Kerbside.Engine.Tests.Settings;

public class PlayerSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new() { WriteToConsole = false };

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Each call builds a new store that reads the folder afresh, so a second call acts as a
    /// restart. The delegate gives the graphics preset that holds when the file has none.
    /// </summary>
    private PlayerSettings Open(GraphicsPreset preset = GraphicsPreset.High) => new(new SettingsStore(_log, _dir), () => preset);

    [Fact]
    public void ChosenValuesComeBackAfterARestartAndUnknownKeysStay()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), """{"video": {"hdr": "maybe"}, "language": "en"}""");
        var s = Open();
        s.Set(VideoSettings.Section, VideoSettings.ModeKey, "borderless");
        s.Set(VideoSettings.Section, VideoSettings.FrameCapKey, 30);
        s.Set(AudioSettings.Section, AudioSettings.MusicKey, 40);
        // The callback names the binding to write for an action. Only Handbrake differs; the
        // others hand back what they have now.
        s.Set(ControlSettings.Section, ControlSettings.BindingsKey, ControlSettings.BindingsJson(a =>
            a == InputAction.Handbrake ? new InputBinding(Key.H, Key.None, Key.GamepadB, Key.None) : s.Controls[a]));

        var again = Open();
        Assert.Equal(WindowMode.Borderless, again.Video.Mode);
        Assert.Equal(30, again.Video.FrameCap);
        Assert.Equal(40, again.Audio.Music);
        Assert.Equal(new InputBinding(Key.H, Key.None, Key.GamepadB, Key.None), again.Controls[InputAction.Handbrake]);
        Assert.Equal(ControlSettings.DefaultOf(InputAction.Throttle), again.Controls[InputAction.Throttle]);
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, SettingsStore.FileName)))!;
        // "hdr" sits inside the video section that was rewritten twice above, so a write has to
        // change single keys and not replace the section.
        Assert.Equal("maybe", (string?)file["video"]!["hdr"]);
        Assert.Equal("en", (string?)file["language"]);
    }

    [Fact]
    public void ADamagedFileIsSetAsideAndTheDefaultsHold()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), """{"video": {"mode": "borderless",""");
        var s = Open(GraphicsPreset.Medium);
        Assert.Equal(WindowMode.Windowed, s.Video.Mode);
        Assert.Equal(GraphicsPreset.Medium, s.Video.Preset);
        // The unreadable file is kept under a new name, so its content is not lost to the next
        // write.
        Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));
    }

    [Fact]
    public void AnOverrideHoldsForTheRunOnlyUntilThePlayerChangesThatValue()
    {
        var s = Open();
        s.Set(VideoSettings.Section, VideoSettings.VsyncKey, true);
        s.OverrideForRun(VideoSettings.Section, VideoSettings.VsyncKey, false);
        s.OverrideForRun(VideoSettings.Section, VideoSettings.WidthKey, 800);
        // This writes the settings while two overrides are active. The reopened settings then show
        // the stored vsync and the default width of 1280, so a write must not carry overrides
        // along.
        s.Set(AudioSettings.Section, AudioSettings.MasterKey, 70); // another section written while overridden
        Assert.False(s.Video.Vsync);
        Assert.Equal(800, s.Video.Width);

        var next = Open();
        Assert.True(next.Video.Vsync);
        Assert.Equal(1280, next.Video.Width);

        // Setting the width ends the override of that key alone: vsync still reads the overridden
        // false although true is stored.
        s.Set(VideoSettings.Section, VideoSettings.WidthKey, 1024);
        Assert.Equal(1024, s.Video.Width);
        Assert.False(s.Video.Vsync);
    }

    /// <summary>
    /// The value is stored as given and repaired on reading. An unknown word or a wrong JSON kind
    /// gives the default, and a number out of range is pulled in, such as -5 to 0.
    /// </summary>
    [Theory]
    [InlineData("mode", "\"sideways\"", "windowed")]
    [InlineData("frameCap", "45", "30")]
    [InlineData("frameCap", "-5", "0")]
    [InlineData("fieldOfView", "500", "80")]
    [InlineData("width", "\"wide\"", "1280")]
    public void UnusableStoredValuesReadAsTheNearestUsableOne(string key, string stored, string expected)
    {
        var s = new PlayerSettings(new SettingsStore(_log));
        s.Set(VideoSettings.Section, key, JsonNode.Parse(stored));
        Assert.Equal(expected, s.Video.ToJson()[key]!.ToString());
    }

    [Fact]
    public void KeysSharedByActionsUsedTogetherAreConflicts()
    {
        var s = new PlayerSettings(new SettingsStore(_log));
        // The default bindings must be free of conflicts, even though some keys serve both a menu
        // and a driving action.
        Assert.All(ControlSettings.Actions, a => Assert.Empty(s.Controls.ConflictsOf(a)));

        var bindings = ControlSettings.BindingsJson(a => a == InputAction.Handbrake ? new InputBinding(Key.C, Key.None, Key.GamepadStart, Key.None) : s.Controls[a]);
        s.Set(ControlSettings.Section, ControlSettings.BindingsKey, bindings);
        Assert.Equal([InputAction.Camera, InputAction.Back], s.Controls.ConflictsOf(InputAction.Handbrake));
        // The relation runs both ways, but Camera does not inherit Back: those two share no key
        // with each other, only with Handbrake.
        Assert.Equal([InputAction.Handbrake], s.Controls.ConflictsOf(InputAction.Camera));

        // Menu and driving actions never act at once (the arrows are both by default); within the menu a shared key
        // conflicts, and Back conflicts with either.
        bindings = ControlSettings.BindingsJson(a => a == InputAction.Confirm ? new InputBinding(Key.Space, Key.Up, Key.GamepadB, Key.None) : s.Controls[a]);
        // The callback read s.Controls after the first change, so Handbrake is still on C and
        // GamepadStart here and keeps its two conflicts.
        s.Set(ControlSettings.Section, ControlSettings.BindingsKey, bindings);
        Assert.Equal([InputAction.Back, InputAction.MenuUp], s.Controls.ConflictsOf(InputAction.Confirm));
        Assert.Equal([InputAction.Camera, InputAction.Back], s.Controls.ConflictsOf(InputAction.Handbrake)); // not Confirm, which also has Space
    }

    [Fact]
    public void AKeyboardSlotRefusesAPadButton()
    {
        var s = new PlayerSettings(new SettingsStore(_log));
        // Keyboard slots come first, then pad slots. "h" fits its slot and stays; the first and
        // third names are of the wrong kind for theirs, and the unknown name reads as None.
        s.Set(ControlSettings.Section, ControlSettings.BindingsKey, JsonNode.Parse("""{"handbrake": ["gamepad a", "h", "space", "nonsense"]}"""));
        Assert.Equal(new InputBinding(Key.Space, Key.H, Key.GamepadA, Key.None), s.Controls[InputAction.Handbrake]);
    }

    [Theory]
    // music slider, GMusic-style listener volume, master → what a music source at volume 0.5 is heard at
    [InlineData(100, 1f, 100, false, 0.5f)]
    [InlineData(50, 1f, 100, false, 0.25f)]
    [InlineData(50, 1f, 50, false, 0.125f)]
    [InlineData(100, 0f, 100, false, 0f)] // a switch that silences still silences
    [InlineData(0, 1f, 100, false, 0f)]
    [InlineData(100, 1f, 100, true, 0f)] // the window lost the focus
    public void ASourceIsHeardAtItsVolumeTimesTheSlidersTimesTheListener(int music, float listener, int master, bool unfocused, float heard)
    {
        var (engine, host) = TestEngine.With(scene =>
        {
            var o = scene.Create("speaker");
            // The clip holds 44100 samples at 44100 a second, one second of sound; looping keeps
            // it from running out.
            o.AddComponent(new AudioSource { Clip = new AudioClip("tone", new float[44100], 1, 44100), Loop = true, Volume = 0.5f, PlayOnAwake = true, Channel = AudioChannel.Music });
        });
        engine.PlayerSettings.Set(AudioSettings.Section, AudioSettings.MusicKey, music);
        engine.PlayerSettings.Set(AudioSettings.Section, AudioSettings.MasterKey, master);
        engine.Audio.ListenerVolume = listener;
        engine.WindowFocused = !unfocused;
        host.Step();
        // With both sliders at 50 the product is 0.5 × 0.5 × 1 × 0.5 = 0.125. The last argument
        // compares to four decimals.
        Assert.Equal(heard, engine.Audio.Sources[0].EffectiveVolume, 4);
        float effectsHeard = engine.Audio.GainOf(AudioChannel.Effects);
        // The effects channel leaves out the music slider: with music and master at 50 its gain is
        // 0.5, not 0.25.
        Assert.Equal(unfocused ? 0f : listener * master / 100f, effectsHeard, 4);
    }

    /// <summary>
    /// What lies beyond the dead zone is stretched to the full range, raised to the curve, and
    /// given its sign back. For -0.6 with a dead zone of 0.2, (0.6 - 0.2) / 0.8 = 0.5, squared is
    /// 0.25, so the result is -0.25. A stick exactly on the edge of the zone gives 0, and values
    /// past 1 are held at 1.
    /// </summary>
    [Theory]
    // raw stick, dead zone, curve → shaped
    [InlineData(0.1f, 0.15f, 1.5f, 0f)]
    [InlineData(-0.15f, 0.15f, 1.5f, 0f)]
    [InlineData(1f, 0.15f, 1.5f, 1f)]
    [InlineData(-1f, 0.15f, 1.5f, -1f)]
    [InlineData(1.3f, 0.15f, 1.5f, 1f)]
    [InlineData(0.575f, 0.15f, 1f, 0.5f)]
    [InlineData(0.575f, 0.15f, 2f, 0.25f)]
    [InlineData(-0.6f, 0.2f, 2f, -0.25f)]
    [InlineData(float.NaN, 0.15f, 1.5f, 0f)]
    public void TheStickIsShapedByTheDeadZoneAndTheCurve(float raw, float deadZone, float curve, float shaped) =>
        Assert.Equal(shaped, ControlSettings.ShapeStick(raw, deadZone, curve), 4);
}
