/*
 * Exercises the pause menu, the settings panel, the sound and vibration switches and the text
 * readouts, by calling the level manager's own methods or tapping Escape. Start gives the manager
 * bare scene objects in place of the real panels, runs one step and returns the rig with the
 * objects to inspect; the readout tests need just a few texts and start a rig themselves. Pausing
 * stops the game clock and the audio listener but not the host, so tests can go on stepping while
 * the level is paused.
 */
using System.Numerics;
using Kerbside.Content.Tests.Cameras;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.TestSupport.Level;

namespace Kerbside.Content.Tests.Hud;

[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class PauseAndSettingsTests
{
    /// <summary>
    /// Engine is the sound source of the running motor here, not the game engine, which is reached
    /// through the rig.
    /// </summary>
    private sealed record Panels(SceneObject Pause, UITween PauseTween, SceneObject Settings, UITween SettingsTween, SceneObject Controls,
        SceneObject Minimap, AudioSource Engine, AudioSource Click);

    /// <summary>
    /// The stored sound switch is inverted: 0 means on and 1 means off. It is written as a
    /// preference while the rig is set up, so the level starts with it.
    /// </summary>
    private static (CameraRig Rig, Panels Ui) Start(int mode = 3, int vsound = 0)
    {
        // Assigned inside the callback that furnishes the scene, so it is null until the rig has
        // run that callback.
        Panels? ui = null;
        var rig = CameraRig.Start(mode, p => p.SetInt(PrefKeys.VSound, vsound), (scene, lm) =>
        {
            var pause = scene.Create("Pause");
            pause.AddComponent<UIRect>();
            // Fades in from alpha 0. The panel is switched off right after, so a test that finds
            // it active knows the manager opened it.
            var pauseTween = pause.AddComponent(new UITween { AnimateFade = true, AlphaFrom = 0f });
            pause.SetActive(false);
            var settings = scene.Create("Settings");
            settings.AddComponent<UIRect>();
            var settingsTween = settings.AddComponent(new UITween { AnimateFade = true, AlphaFrom = 0f });
            settings.SetActive(false);
            var controls = scene.Create("Controls");
            var minimap = scene.Create("Minimap");
            // Loops and plays on awake, so the motor is heard from the start and a test can tell
            // when the sound switch stops it.
            var engineSound = scene.Create("Engine sound").AddComponent(new AudioSource { Loop = true, PlayOnAwake = true, Clip = Clip("engine") });
            var sounds = scene.Create("Sounds");
            var click = sounds.AddComponent<AudioSource>();
            sounds.AddComponent(new SoundController { BtnSound = Clip("click"), audioSources = [click] });
            lm.pauseMenuObj = pause;
            lm.pauseAnim = [pauseTween];
            lm.SettingMenuObj = settings;
            lm.SettingAnim = [settingsTween];
            lm.Controller = [controls];
            lm.MinimapObj = minimap;
            lm.MusicON = scene.Create("Music on");
            // The OFF icons begin hidden and the ON icons visible, which matches switches stored
            // as 0.
            lm.MusicOFF = LevelRig.Inactive(scene, "Music off");
            lm.vehicleON = scene.Create("Sound on");
            lm.vehicleOFF = LevelRig.Inactive(scene, "Sound off");
            lm.VibrationON = scene.Create("Vibration on");
            lm.VibrationOFF = LevelRig.Inactive(scene, "Vibration off");
            ui = new Panels(pause, pauseTween, settings, settingsTween, controls, minimap, engineSound, click);
        });
        rig.Host.Step();
        return (rig, ui!);
    }

    /// <summary>
    /// 44100 samples on one channel at 44100 Hz make one second of silence, long enough for a click
    /// to count as still playing when it is checked.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[44100], 1, 44100);

    [Fact]
    public void PausingFreezesTheLevelSilencesItAndShowsTheMenu()
    {
        var (rig, ui) = Start();
        rig.Level.PauseMenu1();
        var audio = rig.Engine.Audio;
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        Assert.True(audio.ListenerPaused);
        Assert.Equal(0f, audio.ListenerVolume);
        Assert.True(ui.Pause.ActiveSelf);
        Assert.True(ui.PauseTween.IsPlaying);
        Assert.False(ui.Controls.ActiveSelf);
        Assert.False(ui.Minimap.ActiveSelf);
        // The click of the pause button came before the listener was paused; the menu's own clicks are dropped.
        Assert.True(ui.Click.IsPlaying);
        // Stopped by hand, so that the next check speaks only of the click from the options
        // button.
        ui.Click.Stop();
        rig.Level.OptionMenu();
        Assert.False(ui.Click.IsPlaying);

        float frozen = rig.Engine.Clock.Time;
        // The host still runs its 30 frames, but at time scale 0 they add nothing to the game
        // clock.
        rig.Host.Step(30);
        Assert.Equal(frozen, rig.Engine.Clock.Time);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    public void ResumingRestoresTimeSoundAndControls(int vsound, float volume)
    {
        var (rig, ui) = Start(vsound: vsound);
        rig.Level.PauseMenu1();
        rig.Host.Step(5);
        rig.Level.ResumeMenu();
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.False(rig.Engine.Audio.ListenerPaused);
        Assert.Equal(volume, rig.Engine.Audio.ListenerVolume);
        Assert.False(ui.Pause.ActiveSelf);
        Assert.True(ui.Controls.ActiveSelf);
        Assert.True(ui.Minimap.ActiveSelf);
        // With the sound switched off, neither pausing nor resuming leaves a click playing.
        Assert.Equal(vsound == 0, ui.Click.IsPlaying);
    }

    [Fact]
    public void TheBackKeyPausesOnceDrivingHasBegunAndStepsBackOutOfTheMenus()
    {
        // Mode 1 waits for the player before driving begins, so the first Escape must leave the
        // level running and the menu closed.
        var (rig, ui) = Start(mode: 1);
        rig.Engine.Input.TapKey(Key.Escape);
        rig.Host.Step(2);
        Assert.False(ui.Pause.ActiveSelf);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);

        // Marks the start of driving; from here the same key pauses.
        rig.Level.ReadytoStartMenu();
        rig.Engine.Input.TapKey(Key.Escape);
        rig.Host.Step(2);
        Assert.True(ui.Pause.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);

        // Back again steps back out: first out of the settings panel, then out of the pause menu.
        rig.Level.OptionMenu();
        rig.Engine.Input.TapKey(Key.Escape);
        rig.Host.Step(2);
        Assert.False(ui.Settings.ActiveSelf);
        Assert.True(ui.Pause.ActiveSelf);
        rig.Engine.Input.TapKey(Key.Escape);
        rig.Host.Step(2);
        Assert.False(ui.Pause.ActiveSelf);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.False(rig.Engine.Audio.ListenerPaused);
    }

    [Fact]
    public void TheSettingsPanelOpensAndClosesWithItsAnimation()
    {
        var (rig, ui) = Start();
        rig.Level.OptionMenu();
        Assert.True(ui.Settings.ActiveSelf);
        Assert.True(ui.SettingsTween.IsPlaying);
        rig.Host.Step(30);
        Assert.Equal(1f, ui.SettingsTween.Progress);
        // The same method opens and closes the panel. Closing also rewinds the fade from 1 to 0,
        // so the next opening plays it from the beginning.
        rig.Level.OptionMenu();
        Assert.False(ui.Settings.ActiveSelf);
        Assert.Equal(0f, ui.SettingsTween.Progress);
    }

    /// <summary>
    /// Each row holds a method of the manager, the preference it writes and the value expected
    /// there, with 1 for off and 0 for on. Using nameof makes a renamed method a compile error
    /// instead of a failed lookup.
    /// </summary>
    public static TheoryData<string, string, int> Switches => new()
    {
        { nameof(LevelManager.gameSoundToOFF), PrefKeys.GMusic, 1 },
        { nameof(LevelManager.gameSoundToON), PrefKeys.GMusic, 0 },
        { nameof(LevelManager.vehicleSoundToOFF), PrefKeys.VSound, 1 },
        { nameof(LevelManager.vehicleSoundToON), PrefKeys.VSound, 0 },
        { nameof(LevelManager.VibrationToOFF), PrefKeys.vibration, 1 },
        { nameof(LevelManager.VibrationToON), PrefKeys.vibration, 0 },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void EachSwitchStoresItsKeyShowsItsIconAndReappliesTheSoundSwitch(string operation, string key, int stored)
    {
        var (rig, ui) = Start();
        var lm = rig.Level;
        // Looked up by name without binding flags, so each switch method has to stay public and
        // without an overload, and it is called with no arguments.
        typeof(LevelManager).GetMethod(operation)!.Invoke(lm, null);
        Assert.Equal(stored, rig.Prefs().GetInt(key));
        var (on, off) = key switch
        {
            PrefKeys.GMusic => (lm.MusicON!, lm.MusicOFF!),
            PrefKeys.VSound => (lm.vehicleON!, lm.vehicleOFF!),
            _ => (lm.VibrationON!, lm.VibrationOFF!),
        };
        Assert.Equal(stored == 0, on.ActiveSelf);
        Assert.Equal(stored == 1, off.ActiveSelf);

        // Only the sound switch changes what is heard; the others re-apply it as it stands.
        bool soundOn = rig.Prefs().GetInt(PrefKeys.VSound) == 0;
        Assert.Equal(soundOn ? 1f : 0f, rig.Engine.Audio.ListenerVolume);
        Assert.Equal(soundOn, ui.Engine.IsPlaying);
        // The click follows the write: switching the sound off is silent.
        Assert.Equal(soundOn, ui.Click.IsPlaying);
    }

    /// <summary>
    /// Distance is divided by ten and cut, not rounded: 123.4 gives 12.34 and shows 12, and 9.9
    /// shows 0. Speed is cut the same way, so 59.9 reads 59.
    /// </summary>
    [Theory]
    [InlineData(123.4f, 59.9f, "12", "59 km/h")]
    [InlineData(9.9f, 0f, "0", "0 km/h")]
    [InlineData(1000f, 120.2f, "100", "120 km/h")]
    public void ReadoutsShowTruncatedDistanceTenthsAndSpeed(float distance, float speed, string distanceText, string speedText)
    {
        UIText? d = null, s = null;
        var rig = CameraRig.Start(mode: 4, extra: (scene, lm) =>
        {
            lm.destanccetxt = d = scene.Create("Distance").AddComponent<UIText>();
            lm.speedtxt = s = scene.Create("Speed").AddComponent<UIText>();
        });
        // Stand still with time frozen so the vehicle's own step does not move the values.
        rig.Engine.Clock.TimeScale = 0f;
        rig.Car.distanceTravelled = distance;
        rig.Car.speed = speed;
        rig.Host.Step();
        Assert.Equal(distanceText, d!.Text);
        Assert.Equal(speedText, s!.Text);
    }

    [Fact]
    public void TheReferenceTimeIsShownRoundedWithTwoDigits()
    {
        UIText? best = null;
        var rig = CameraRig.Start(extra: (scene, lm) =>
        {
            // 42.5 s is exactly half way, and the expected 00:43 demands rounding up. Rounding
            // halves to the even number, the default of Math.Round, would show 00:42.
            var finish = scene.Create("Finish").AddComponent(new FinishLine { minutes = 1f, seconds = 30f, bestMin = 0f, bestSec = 42.5f });
            best = scene.Create("Best").AddComponent<UIText>();
            // The reference time belongs in slot 1. The other slots are null, so the manager has
            // to put up with missing texts.
            lm.finishTXT = [null, best, null, null, null];
        });
        rig.Host.Step();
        // Neither field is assigned by the test: the manager finds the finish line in the scene
        // and keeps it under both names.
        Assert.Same(rig.Level.finishlineObj, rig.Level.gameFinishedObj);
        Assert.Equal("00:43", best!.Text);
    }
}
