using System.Numerics;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Storage;
using Kerbside.Game.Level;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Vehicles;

/// <summary>Vehicle 0 in a small scene: on a flat ground, or floating without gravity; one physics step per frame.</summary>
internal sealed class VehicleRig : IDisposable
{
    public const float Step = 0.02f;

    public required GameEngine Engine { get; init; }
    public required HeadlessHost Host { get; init; }
    public required VehicleControl Car { get; init; }
    public required List<string> LogLines { get; init; }

    public RigidBody Body => Car.myRigidbody!;

    public Scene Scene => Engine.ActiveScene;

    public PreferenceStore Prefs => Engine.Preferences;

    /// <summary>
    /// A rig. <paramref name="floating"/>: no ground and no gravity, so a velocity set on the body stays and
    /// every wheel is in the air. <paramref name="before"/> edits the vehicle before its set-up runs.
    /// </summary>
    public static VehicleRig Create(bool floating = false, Action<VehicleControl>? before = null, Action<PreferenceStore>? prefs = null,
        Action<Scene>? extra = null, LevelManager? level = null, string? dataFolder = null)
    {
        LevelManager.StaticInstance = level;
        var engine = dataFolder == null ? new GameEngine() : new GameEngine(dataFolder);
        engine.Log.WriteToConsole = false;
        var lines = engine.Log.Capture();
        prefs?.Invoke(engine.Preferences);
        VehicleControl? car = null;
        engine.Scenes.Register(1, "vehicle test", scene =>
        {
            if (!floating)
            {
                var ground = scene.Create("Ground", new Vector3(0f, -0.5f, 0f));
                ground.Tag = "road";
                ground.AddComponent(new BoxCollider { Size = new Vector3(1200f, 1f, 1200f) });
            }
            var root = Hatchback.Build();
            root.Transform.LocalPosition = floating ? new Vector3(0f, 50f, 0f) : new Vector3(0f, Hatchback.WheelRadius + 0.05f, 0f);
            car = root.GetComponent<VehicleControl>()!;
            car.activeControl = true;
            if (floating) root.GetComponent<RigidBody>()!.UseGravity = false;
            before?.Invoke(car);
            scene.Add(root);
            extra?.Invoke(scene);
        });
        engine.Scenes.LoadNow(1);
        if (level != null && level.playerCar == null) level.playerCar = car!.Transform;
        return new VehicleRig { Engine = engine, Host = new HeadlessHost(engine, Step), Car = car!, LogLines = lines };
    }

    /// <summary>A level controller outside any scene, carrying only the fields the vehicle reads and writes.</summary>
    public static LevelManager Level(PlayMode mode, Vector3 target = default) => new() { playmode = mode, targetPosition = target, isReadytoGo = true };

    public void Frames(int n) => Host.Step(n);

    /// <summary>Lets the vehicle settle on its wheels with no input.</summary>
    public void Settle(float seconds = 1f) => Host.RunFor(seconds);

    public WheelCollider Wheel(int i) => Car.wheels[i].collider;

    public void Dispose()
    {
        Engine.Dispose();
        LevelManager.StaticInstance = null;
    }
}
