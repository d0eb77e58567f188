/*
 * Builds a bare engine whose scene 1 holds a fully wired level controller, then hands back the
 * engine, a headless host and that controller for a test to drive. Start is the way in: it applies
 * the caller's preferences, registers the scene builder and loads the scene, and the builder fills
 * the controller's fields through the small object helpers before attaching it. No frame is
 * stepped here, so the test advances the host itself. The position formulas are public so that a
 * test can compute the expected place from mode and level index.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Storage;
using Kerbside.Game.Level;

namespace Kerbside.TestSupport.Level;

/// <summary>A small gameplay scene around a level controller: three vehicles, ten levels per mode, start points, road blocks, panels.</summary>
public sealed class LevelRig
{
    public const int LevelsPerMode = PlayModeRules.LevelsPerMode;

    public required GameEngine Engine { get; init; }
    public required HeadlessHost Host { get; init; }
    public required LevelManager Level { get; init; }
    public required List<string> LogLines { get; init; }

    public PreferenceStore Prefs => Engine.Preferences;

    /// <summary>
    /// Read from the engine on each call, so it follows a scene change, while Level keeps the
    /// controller found by the first load.
    /// </summary>
    public Scene Scene => Engine.ActiveScene;

    /// <summary>Start positions of level n in each mode, so a test can tell which start point was used.</summary>
    public static Vector3 StartPoint(int mode, int n) => new(10f * mode, 0.5f, 3f * n);

    /// <summary>
    /// Distinct for each index from 0 to 9: level 3 faces 45 degrees and level 9 faces 135.
    /// </summary>
    public static float StartYaw(int n) => 15f * n;

    /// <summary>
    /// Mode 2, level 3 gives (200, 0, 127), well apart from that level's start point at (20, 0.5,
    /// 9).
    /// </summary>
    public static Vector3 LevelPosition(int mode, int n) => new(100f * mode, 0f, 40f * n + 7f);

    public static LevelRig Start(Action<PreferenceStore>? prefs = null, Action<Scene, LevelManager>? extra = null, float frameTime = 0.02f)
    {
        // Each rig is a fresh run of the game: no controller of an earlier test's engine is left over.
        LevelManager.StaticInstance = null;
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        var lines = engine.Log.Capture();
        // Must come before the load, so that the scene is built with the test's stored values
        // already in place.
        prefs?.Invoke(engine.Preferences);
        LevelManager? level = null;
        engine.Scenes.Register(1, "level test", scene =>
        {
            var root = scene.Create("Level Manager");
            // Other scene objects are added first so the controller's early creation is what orders it.
            var lm = new LevelManager
            {
                AllCars = Objects(scene, "Car", 3, i => new Vector3(0f, 0.5f, -20f - i), active: true),
                ArrivalLevels = Objects(scene, "Arrival", LevelsPerMode, i => LevelPosition(1, i)),
                CheckPTLevels = Objects(scene, "Checkpoint", LevelsPerMode, i => LevelPosition(2, i)),
                ParkingLevels = Objects(scene, "Parking", LevelsPerMode, i => LevelPosition(3, i)),
                PlayerPosArrival = Points(scene, 1),
                PlayerPosCheckPT = Points(scene, 2),
                PlayerPosParking = Points(scene, 3),
                roadblocks = Objects(scene, "Road block", 7, _ => Vector3.Zero),
                checkPTManagerObj = Inactive(scene, "Checkpoint course"),
                checkPTManagerObjParking = Inactive(scene, "Parking course"),
                ArrivalHelp = Inactive(scene, "Arrival help"),
                CheckPTHelp = Inactive(scene, "Checkpoint help"),
                ArrowObjARR = Inactive(scene, "Arrival tick"),
                ArrowObjCK = Inactive(scene, "Checkpoint tick"),
                wheelSteer = Inactive(scene, "Wheel icon"),
                ArrowSteer = Inactive(scene, "Arrow icon"),
                MusicON = scene.Create("Music on"),
                MusicOFF = Inactive(scene, "Music off"),
                vehicleON = scene.Create("Sound on"),
                vehicleOFF = Inactive(scene, "Sound off"),
                besttimeUI = scene.Create("Best time"),
                FreemodeTimer = Inactive(scene, "Free timer"),
            };
            // Runs while the controller is still unattached, so a test can replace or clear any
            // field before the component joins the scene.
            extra?.Invoke(scene, lm);
            root.AddComponent(lm);
            level = lm;
        });
        // Runs the builder above, which sets the captured level variable; the rig below relies on
        // that having happened.
        engine.Scenes.LoadNow(1);
        return new LevelRig { Engine = engine, Host = new HeadlessHost(engine, frameTime), Level = level!, LogLines = lines };
    }

    public static SceneObject Inactive(Scene scene, string name)
    {
        var o = scene.Create(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Names and positions use the zero-based index, and objects start switched off unless asked
    /// otherwise, as only the cars are.
    /// </summary>
    private static SceneObject[] Objects(Scene scene, string name, int count, Func<int, Vector3> position, bool active = false)
    {
        var list = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            list[i] = scene.Create($"{name} {i}", position(i));
            list[i].SetActive(active);
        }
        return list;
    }

    private static Transform[] Points(Scene scene, int mode)
    {
        var list = new Transform[LevelsPerMode];
        for (int i = 0; i < LevelsPerMode; i++)
        {
            var o = scene.Create($"Start {mode}.{i}", StartPoint(mode, i));
            o.Transform.EulerAngles = new Vector3(0f, StartYaw(i), 0f);
            list[i] = o.Transform;
        }
        return list;
    }
}
