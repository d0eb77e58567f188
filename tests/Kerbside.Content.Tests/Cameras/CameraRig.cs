/*
 * Builds the small gameplay scene that the camera tests share and hands back its main objects.
 * Start writes the preferences, registers a scene callback, loads the scene and runs one frame, so
 * a test receives a rig whose first frame has passed. Inside the callback the order matters:
 * vehicle and camera come first, then the test's own additions, and the level controller is
 * attached last.
 */
using System.Numerics;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Storage;
using Kerbside.Game.Cameras;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.Game.Vehicle;
using RenderCamera = Kerbside.Engine.Rendering.Camera;

namespace Kerbside.Content.Tests.Cameras;

/// <summary>A level controller, one real vehicle (the hatchback unless given) on flat ground and the chase camera following it.</summary>
internal sealed class CameraRig
{
    public required GameEngine Engine { get; init; }
    public required HeadlessHost Host { get; init; }
    public required LevelManager Level { get; init; }
    public required VehicleCamera Chase { get; init; }
    public required VehicleControl Car { get; init; }
    public required RenderCamera Lens { get; init; }

    /// <summary>
    /// Looked up on every read, so it follows a reload, while Level, Chase and Car keep the objects
    /// of the first load.
    /// </summary>
    public Scene Scene => Engine.ActiveScene;

    public PreferenceStore Prefs() => Engine.Preferences;

    /// <summary>Mode 3 (Parking) is ready to drive at once; mode 1 with its help panel is not.</summary>
    public static CameraRig Start(int mode = 3, Action<PreferenceStore>? prefs = null, Action<Scene, LevelManager>? extra = null, int viewpoints = 0,
        float frameTime = 0.02f, Func<SceneObject>? vehicle = null)
    {
        // The static field outlives an engine, so a controller left by an earlier test is dropped
        // before the new scene is made.
        LevelManager.StaticInstance = null;
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Preferences.SetInt(PrefKeys.Mode, mode);
        // Runs after the mode is stored and before the scene loads, so a test can override the
        // mode or add settings that are read at level start.
        prefs?.Invoke(engine.Preferences);
        LevelManager? lm = null;
        VehicleCamera? chase = null;
        engine.Scenes.Register(1, "camera test", scene =>
        {
            var controller = scene.Create("Level Manager");
            // Centred at -0.5 with a thickness of 1, so the road surface lies at height 0.
            var ground = scene.Create("Ground", new Vector3(0f, -0.5f, 0f));
            ground.Tag = "road";
            ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });
            var car = vehicle?.Invoke() ?? Hatchback.Build();
            car.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
            // A vehicle passed in by a test must carry a VehicleControl, or the next line throws.
            var control = car.GetComponent<VehicleControl>()!;
            control.controlMode = ControlMode.touch;
            control.activeControl = true;
            // The test decides how many fixed viewpoints the vehicle has.
            control.carSetting.cameraSwitchView.Clear();
            for (int i = 0; i < viewpoints; i++)
            {
                // Viewpoints differ in place so that a test can tell them apart: view 0 sits at
                // height 1.2, view 1 at 2.2 and half a unit forward.
                var view = car.AddChild($"View {i}", new Vector3(0f, 1.2f + i, 0.5f * i));
                control.carSetting.cameraSwitchView.Add(view.Transform);
            }
            scene.Add(car);
            var start = scene.Create("Start", new Vector3(0f, 0.45f, 0f));
            // One inactive object serves as the level for the three modes listed below.
            var level = scene.Create("Level", new Vector3(0f, 0f, 100f));
            level.SetActive(false);
            lm = new LevelManager
            {
                AllCars = [car],
                ArrivalLevels = [level], CheckPTLevels = [level], ParkingLevels = [level],
                PlayerPosArrival = [start.Transform], PlayerPosCheckPT = [start.Transform], PlayerPosParking = [start.Transform],
            };
            var cam = scene.Create("Main Camera", new Vector3(0f, 3f, -6f));
            cam.Tag = RenderCamera.MainCameraTag;
            cam.AddComponent(new RenderCamera());
            chase = cam.AddComponent(new VehicleCamera { lineOfSightMask = 1 });
            // The controller exists but is not yet in the scene, so a test can still change its
            // start points or lists before it wakes.
            extra?.Invoke(scene, lm);
            controller.AddComponent(lm);
        });
        // The callback has to run here, since lm and chase are filled by it and read below.
        engine.Scenes.LoadNow(1);
        var host = new HeadlessHost(engine, frameTime);
        host.Step();
        return new CameraRig
        {
            Engine = engine, Host = host, Level = lm!, Chase = chase!,
            Car = lm!.AllCars[0].GetComponent<VehicleControl>()!,
            Lens = chase!.Object.GetComponent<RenderCamera>()!,
        };
    }
}
