/*
 * Plays each sound of SoundController through one shared AudioSource and checks which clip is
 * heard afterwards, then checks that StoredSwitchIcons shows the icon matching a stored
 * preference. Start builds a fresh engine, writes the VSound preference before the scene loads,
 * and returns the controller and its source in a Rig. SoundController.Static is shared by the
 * whole process, so Start clears it before building the scene. The icon tests need no frame step:
 * their result is read straight after the scene has loaded.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Hosting;
using Kerbside.Game.State;

namespace Kerbside.Game.Tests.State;

public class SoundControllerTests
{
    private sealed record Rig(GameEngine Engine, HeadlessHost Host, SoundController Sounds, AudioSource Source);

    private static AudioClip Clip(string name) => new(name, new float[44100], 1, 44100);

    private static Rig Start(int vsound = 0)
    {
        // A controller left by an earlier test would otherwise still be reachable here, since a
        // static field outlives the engine that filled it.
        SoundController.Static = null;
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Preferences.SetInt(PrefKeys.VSound, vsound);
        SoundController? sounds = null;
        AudioSource? source = null;
        // The builder runs inside LoadNow, so both locals are null until then. It runs again on
        // each later load of scene 0 and creates a new controller.
        engine.Scenes.Register(0, "sounds", scene =>
        {
            var o = scene.Create("Sound Controller");
            source = o.AddComponent<AudioSource>();
            sounds = o.AddComponent(new SoundController
            {
                BtnSound = Clip("click"),
                BackSound = Clip("back"),
                EngineSound = Clip("engine"),
                LevComptSound = Clip("complete"),
                HornSound = Clip("horn"),
                CheckPointSound = Clip("checkpoint"),
                audioSources = [source],
            });
        });
        engine.Scenes.LoadNow(0);
        var host = new HeadlessHost(engine, 0.02f);
        host.Step();
        return new Rig(engine, host, sounds!, source!);
    }

    /// <summary>
    /// With the switch at 1, the click, back and checkpoint calls silence the source, while
    /// complete and horn leave the earlier checkpoint clip playing. A paused listener gives the
    /// same split for click and complete. The row with 2 shows that 1 is not the sole value that
    /// mutes.
    /// </summary>
    public static TheoryData<string, int, bool, string?> Cases => new()
    {
        // operation, "VSound", listener paused, clip heard afterwards (null: silent) — a checkpoint sound plays before
        { "click", 0, false, "click" },
        { "back", 0, false, "back" },
        { "checkpoint", 0, false, "checkpoint" },
        { "complete", 0, false, "complete" },
        { "horn", 0, false, "horn" },
        { "engine", 0, false, "engine" },
        { "stars", 0, false, "click" },
        { "click", 1, false, null },
        { "back", 1, false, null },
        { "checkpoint", 1, false, null },
        { "complete", 1, false, "checkpoint" },
        { "horn", 1, false, "checkpoint" },
        { "click", 0, true, null },
        { "complete", 0, true, "checkpoint" },
        { "click", 2, false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachSoundRespectsTheSwitchAndThePause(string op, int vsound, bool paused, string? heard)
    {
        var rig = Start(vsound);
        // Something must already be playing, or a call that stops the source could not be told
        // from one that leaves it alone.
        rig.Source.Clip = rig.Sounds.CheckPointSound;
        rig.Source.Play();
        rig.Engine.Audio.ListenerPaused = paused;
        var s = rig.Sounds;
        Action play = op switch
        {
            "click" => s.PlayButtonClickSound,
            "back" => s.playBackSound,
            "checkpoint" => s.playOnCheckPointSound,
            "complete" => s.PlayLevlComptSound,
            "horn" => s.PlayHornSound,
            "engine" => s.PlayStartEngineSound,
            _ => s.PlayStarsSound,
        };
        play();
        if (heard == null)
        {
            Assert.False(rig.Source.IsPlaying);
        }
        else
        {
            Assert.True(rig.Source.IsPlaying);
            Assert.Equal(heard, rig.Source.Clip!.Name);
        }
    }

    [Fact]
    public void ASecondClickStartsTheClickAgainFromItsBeginning()
    {
        var rig = Start();
        rig.Sounds.PlayButtonClickSound();
        // Ten steps of 0.02 s bring the clip to about 0.2 s, clear of the 0.1 s limit. The second
        // click must then bring PlayTime back to exactly 0 before another step runs.
        rig.Host.Step(10);
        Assert.True(rig.Source.PlayTime > 0.1f);
        rig.Sounds.PlayButtonClickSound();
        Assert.Equal(0f, rig.Source.PlayTime);
        Assert.True(rig.Source.IsPlaying);
    }

    [Fact]
    public void TheNewestScenesControllerIsTheOneReached()
    {
        var rig = Start();
        Assert.Same(rig.Sounds, SoundController.Static);
        // The reload overwrites the captured local in Start, but the Rig keeps the reference it
        // was given, so rig.Sounds is still the first controller.
        rig.Engine.Scenes.LoadNow(0);
        rig.Host.Step();
        Assert.NotNull(SoundController.Static);
        Assert.NotSame(rig.Sounds, SoundController.Static);
    }
}

public class StoredSwitchIconsTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheIconsShowTheStoredSwitch(int? stored, bool on)
    {
        var engine = new Kerbside.Engine.Hosting.GameEngine();
        engine.Log.WriteToConsole = false;
        // A null row writes nothing, which covers a player with no stored value: the absent key
        // must show the same icon as a stored 0.
        if (stored is int v) engine.Preferences.SetInt(PrefKeys.vibration, v);
        Kerbside.Engine.Objects.SceneObject? onIcon = null, offIcon = null;
        engine.Scenes.Register(0, "icons", scene =>
        {
            onIcon = scene.Create("On");
            offIcon = scene.Create("Off");
            scene.Create("Switch").AddComponent(new StoredSwitchIcons { key = PrefKeys.vibration, onIcon = onIcon, offIcon = offIcon });
        });
        engine.Scenes.LoadNow(0);
        Assert.Equal(on, onIcon!.ActiveSelf);
        Assert.Equal(!on, offIcon!.ActiveSelf);
    }
}
