using Kerbside.Content.Hud;
using Kerbside.Content.Sounds;
using Kerbside.Content.Town;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.Controls;
using Kerbside.Game.Level;
using Kerbside.Game.Replays;
using Kerbside.Game.State;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Scenes.Gameplay;

/// <summary>
/// The gameplay scene (build index 1): a world with every level of every mode, the level controller, the chase
/// camera, the sound controller and the HUD with its panels. The world comes from a world builder, so the
/// town replaces the stand-in track without touching the rest.
/// </summary>
public static class GameplayScene
{
    public const int BuildIndex = 1;

    /// <summary>
    /// Registers the scene. Its build reads none of the player's choices (the level, the mode and the vehicle are read
    /// as it starts), so it may be built ahead while the player is still in the menus.
    /// </summary>
    public static void Register(GameEngine engine) => engine.Scenes.Register(BuildIndex, "gameplay", scene => Build(scene, CreateWorld()), buildsAhead: true);

    /// <summary>The world the game plays in.</summary>
    public static IGameplayWorldBuilder CreateWorld() => new TownWorld();

    public static void Build(Scene scene, IGameplayWorldBuilder worldBuilder)
    {
        // The controller's object comes first, as a scene editor would have it; it is also created first.
        var controllerObject = scene.Create("Level Manager");
        var world = worldBuilder.Build(scene);
        PrepareVehicles(world.Cars);

        var lm = new LevelManager
        {
            AllCars = world.Cars,
            ArrivalLevels = world.ArrivalLevels,
            CheckPTLevels = world.CheckpointLevels,
            ParkingLevels = world.ParkingLevels,
            PlayerPosArrival = world.ArrivalStarts,
            PlayerPosCheckPT = world.CheckpointStarts,
            PlayerPosParking = world.ParkingStarts,
            roadblocks = world.RoadBlocks,
            checkPTManagerObj = world.CheckpointCourse,
            checkPTManagerObjParking = world.ParkingCourse,
            carAIZone1 = world.TrafficZones,
        };

        var cameraObject = scene.Create("Main Camera", world.CameraStart);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent(new Camera { FieldOfView = CameraMath.MinFieldOfView, FarClipPlane = world.ViewDistance, CullingMask = ~(1 << GameplayLayers.MapOnly) });
        var chase = cameraObject.AddComponent(new VehicleCamera { lineOfSightMask = world.LineOfSightMask, crowns = world.Crowns });
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent(new KeyboardDriving { relay = chase });
        cameraObject.AddComponent(new ChaseCameraFit { chase = chase });
        cameraObject.AddComponent(new PadDriving { relay = chase });
        cameraObject.AddComponent<PadLossPause>();
        cameraObject.AddComponent(new BoostView { chase = chase });

        SoundControllerBuilder.Build(scene);

        var hud = GameplayHud.Build(scene, lm, chase, world.CheckpointCourse);
        // The town stands still, so the map draws it from pictures made once; only what moves is drawn each time.
        lm.MinimapObj!.GetComponentInChildren<MinimapDisplay>()!.SceneryHeight = world.GroundHeight;
        GiveFinishLinesTheHud(world, hud.Finish);
        Ads.AdObjects.AddToGameplay(scene);
        scene.Create("Run Recorder").AddComponent<RunRecorder>();
        ReplayBarBuilder.Build(scene, cameraObject.GetComponent<Camera>()!);
        GhostBuilder.Build(scene, hud.Hud);
        controllerObject.AddComponent(lm);
        controllerObject.AddComponent(new ReloadAhead { level = lm });
    }

    /// <summary>Player vehicles take their input from the on-screen controls and sit on their own layer.</summary>
    private static void PrepareVehicles(SceneObject[] cars)
    {
        foreach (var car in cars)
        {
            if (car == null) continue;
            SetLayer(car, GameplayLayers.Vehicles);
            if (car.GetComponent<VehicleControl>() is { } control)
            {
                control.controlMode = ControlMode.touch;
                control.activeControl = true;
            }
        }
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Children) SetLayer(child, layer);
    }

    /// <summary>Every level's finish line shows its clock and reference time on the HUD and raises the same banner.</summary>
    private static void GiveFinishLinesTheHud(GameplayWorld world, FinishHud hud)
    {
        foreach (var levels in new[] { world.ArrivalLevels, world.CheckpointLevels, world.ParkingLevels })
        {
            foreach (var level in levels)
            {
                if (level == null) continue;
                foreach (var finish in level.GetComponentsInChildren<FinishLine>(includeInactive: true)) hud.AttachTo(finish);
            }
        }
    }
}
