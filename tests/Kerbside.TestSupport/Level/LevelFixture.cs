using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.TestSupport.Level;

/// <summary>
/// A small gameplay scene: a level controller with its results, failed and loading panels, and one finish line
/// with a given time left. Registered as build index 1, so retries and next levels rebuild it.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public const int GameplayScene = 1;

    private LevelFixture(GameEngine engine, HeadlessHost host)
    {
        Engine = engine;
        Host = host;
    }

    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public PreferenceStore Prefs => Engine.Preferences;
    public Scene Scene => Engine.ActiveScene;

    public LevelManager Level => Scene.FindFirst<LevelManager>()!;
    public FinishLine Finish => Scene.FindFirst<FinishLine>()!;
    public SceneObject Results => Level.levcomptObj!;
    public SceneObject Failed => Level.levFailedObj!;
    public SceneObject Loading => Level.loadingObj!;
    public SceneObject ResumeButton => Level.crashResumeBtn!;
    public SceneObject Claim => Level.ClaimBtnObj!;
    public string[] Texts => [.. Level.finishTXT.Select(t => t!.Text)];

    public SceneObject Banner => Scene.FindFirst<FinishLine>()!.finishtext!;

    /// <summary>Where the player waits between visits, away from every trigger.</summary>
    public static readonly Vector3 Parked = new(0f, 1f, -80f);

    /// <summary>The player: a box body without gravity, moved by hand through triggers.</summary>
    public SceneObject Player => Scene.FindByName("Player")!;

    public AudioSource UiSound => Scene.FindFirst<SoundController>()!.audioSources[0];

    public static readonly AudioClip CheckpointClip = new("checkpoint", new float[44100], 1, 4410);

    /// <summary>Build a scene in the given stored mode (1 to 4) with the clock at <paramref name="minutes"/>:<paramref name="seconds"/>.</summary>
    public static LevelFixture Create(int mode, float minutes = 1f, float seconds = 0f, Action<PreferenceStore>? prefs = null,
        Action<Scene, LevelManager>? extra = null, Func<Scene, LevelManager, FinishLine>? finishZone = null)
    {
        LevelManager.StaticInstance = null;
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Preferences.SetInt(PrefKeys.Mode, mode);
        // Help panels off, so the level is ready at once.
        engine.Preferences.SetInt(PrefKeys.ArrivalHelp, PrefKeys.HelpHidden);
        engine.Preferences.SetInt(PrefKeys.CheckPTHelp, PrefKeys.HelpHidden);
        engine.Preferences.SetInt(PrefKeys.ArrivalLevelNum, 1);
        engine.Preferences.SetInt(PrefKeys.CkPointLevelNum, 1);
        engine.Preferences.SetInt(PrefKeys.ParkingLevelNum, 1);
        prefs?.Invoke(engine.Preferences);
        engine.Scenes.Register(0, "front end", s => s.Create("front end"));
        engine.Scenes.Register(GameplayScene, "gameplay", s => Build(s, minutes, seconds, extra, finishZone));
        engine.Scenes.LoadNow(GameplayScene);
        var host = new HeadlessHost(engine, 0.02f);
        host.Step();
        // The first frame ran the clock; put it back to the reading the test asked for.
        var finish = engine.ActiveScene.FindFirst<FinishLine>()!;
        finish.minutes = minutes;
        finish.seconds = seconds;
        return new LevelFixture(engine, host);
    }

    private static void Build(Scene scene, float minutes, float seconds, Action<Scene, LevelManager>? extra, Func<Scene, LevelManager, FinishLine>? custom)
    {
        var root = scene.Create("level controller");
        var lm = root.AddComponent<LevelManager>();
        SceneObject Panel(string name, bool active = false)
        {
            var o = root.AddChild(name);
            o.SetActive(active);
            return o;
        }
        lm.levcomptObj = Panel("results");
        lm.levFailedObj = Panel("failed");
        lm.crashResumeBtn = lm.levFailedObj.AddChild("resume");
        lm.loadingObj = Panel("loading");
        lm.MinimapObj = Panel("minimap", active: true);
        lm.ClaimBtnObj = lm.levcomptObj.AddChild("claim");
        lm.AllStars = [lm.levcomptObj.AddChild("star 1"), lm.levcomptObj.AddChild("star 2"), lm.levcomptObj.AddChild("star 3")];
        lm.Jobsdone = [lm.levcomptObj.AddChild("banner 0"), lm.levcomptObj.AddChild("banner 1"), lm.levcomptObj.AddChild("banner 2")];
        lm.finishTXT = [.. Enumerable.Range(0, 5).Select(i => lm.levcomptObj.AddChild("text " + i).AddComponent<UIText>())];
        lm.Jobsdone[1]!.SetActive(false);
        lm.Jobsdone[2]!.SetActive(false);

        if (custom != null)
        {
            custom(scene, lm);
        }
        else
        {
            var zone = scene.Create("finish zone");
            var finish = zone.AddComponent<FinishLine>();
            finish.minutes = minutes;
            finish.seconds = seconds;
            finish.bestMin = 0f;
            finish.bestSec = 45f;
            finish.finishtext = zone.AddChild("finish banner");
            finish.finishtext.SetActive(false);
            finish._text = zone.AddChild("clock").AddComponent<UIText>();
            finish._text2 = zone.AddChild("fraction").AddComponent<UIText>();
            finish.besttimeUITXT = zone.AddChild("best time").AddComponent<UIText>();
        }
        var player = scene.Create("Player", Parked);
        player.Tag = "Player";
        player.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4f) });
        player.AddComponent(new RigidBody { Mass = 1200f, UseGravity = false });

        var sound = scene.Create("Sound Controller");
        var source = sound.AddComponent<AudioSource>();
        sound.AddComponent(new SoundController { audioSources = [source], CheckPointSound = CheckpointClip });
        extra?.Invoke(scene, lm);
    }

    /// <summary>Puts the player into a trigger for a few physics steps, then parks it away again.</summary>
    public void Visit(Vector3 position)
    {
        UiSound.Stop();
        MovePlayer(position);
        MovePlayer(Parked);
    }

    private void MovePlayer(Vector3 position)
    {
        Player.Transform.Position = position;
        Player.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        Host.Step(4);
    }

    /// <summary>Runs frames until the given game time has passed.</summary>
    public void Run(float seconds) => Host.RunFor(seconds);

    public void Dispose()
    {
        Engine.Dispose();
        LevelManager.StaticInstance = null;
    }
}
