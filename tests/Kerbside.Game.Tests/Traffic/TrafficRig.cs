/*
 * Builds the small traffic scene that the driving and respawn tests share: a ground box, one path
 * root with waypoints, and cars that all follow that path. Create registers the scene, loads it at
 * once and hands back the engine, host, cars and path, but steps no frame. A test must therefore
 * step the host or call GetPath itself before it relies on a car's path. Dispose the rig after
 * each test, because it also resets static traffic state.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>A flat road with traffic cars built from plain parts: default driver settings, four wheels, a roof trigger.</summary>
internal sealed class TrafficRig : IDisposable
{
    public required GameEngine Engine { get; init; }
    public required HeadlessHost Host { get; init; }
    public required List<AICarScript> Cars { get; init; }
    public required SceneObject Path { get; init; }

    public Scene Scene => Engine.ActiveScene;

    /// <summary>
    /// Shorthand for tests with a single car; it throws if Create was given an empty array of cars.
    /// </summary>
    public AICarScript Car => Cars[0];

    /// <summary>
    /// Cars at the given positions facing +z, each with its own path root holding waypoints.
    /// <paramref name="held"/>: kinematic bodies, so they stand still whatever the wheels do.
    /// </summary>
    public static TrafficRig Create(Vector3[]? cars = null, Vector3[]? waypoints = null, bool held = true, Action<Scene>? extra = null)
    {
        cars ??= [new Vector3(0f, 1f, 0f)];
        // Three corners of a 100-unit square, the nearest 100 units ahead of the default car, so
        // no waypoint is reached by accident.
        waypoints ??= [new Vector3(0f, 0f, 100f), new Vector3(100f, 0f, 100f), new Vector3(100f, 0f, 0f)];
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        // The list and pathRoot are filled by the scene builder, so they hold nothing until
        // LoadNow has run it.
        var list = new List<AICarScript>();
        SceneObject? pathRoot = null;
        engine.Scenes.Register(1, "traffic test", scene =>
        {
            // A box one unit high centred at -0.5 puts the road surface at y = 0. The tag matters:
            // sensor rays do not count hits on "road" as obstacles.
            var ground = scene.Create("Ground", new Vector3(0f, -0.5f, 0f));
            ground.Tag = "road";
            ground.AddComponent(new BoxCollider { Size = new Vector3(600f, 1f, 600f) });
            pathRoot = scene.Create("Paths");
            pathRoot.AddComponent<PathScripts>();
            for (int i = 0; i < waypoints.Length; i++)
            {
                var w = pathRoot.AddChild($"W{i}", waypoints[i]);
                // Each waypoint gets its own heading (0, 90, 180 degrees for three), so a test can
                // tell from a car's yaw which one it was placed on.
                w.Transform.LocalEulerAngles = new Vector3(0f, 90f * i, 0f);
            }
            for (int c = 0; c < cars.Length; c++) list.Add(AddCar(scene, $"Car{c}", cars[c], pathRoot.Transform, held));
            // Runs last, so obstacles or vehicles are added to a scene that already has its road,
            // path and cars.
            extra?.Invoke(scene);
        });
        engine.Scenes.LoadNow(1);
        return new TrafficRig { Engine = engine, Host = new HeadlessHost(engine, 0.02f), Cars = list, Path = pathRoot! };
    }

    private static AICarScript AddCar(Scene scene, string name, Vector3 at, Transform path, bool held)
    {
        var root = scene.Create(name, at);
        root.Tag = "AI";
        root.AddComponent(new RigidBody { Mass = 1200f, IsKinematic = held });
        var body = root.AddChild("Body");
        body.Tag = "Car Collider";
        body.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1f, 4.2f), Center = new Vector3(0f, 0.2f, 0f) });
        // The trigger spans 0.9 to 1.3 above the car's origin and the body box ends at 0.7, so the
        // two do not overlap.
        var roof = root.AddChild("Roof", new Vector3(0f, 1.1f, 0f));
        roof.Tag = "top";
        roof.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.5f, 0.4f, 3f) });
        roof.AddComponent<Respawn>();
        // Path and wheels are assigned before AddComponent, so the script is complete by the time
        // the engine first sees it.
        var ai = new AICarScript { pathGroup = path };
        ai.wheelFL = Wheel(root, new Vector3(-0.8f, 0f, 1.3f));
        ai.wheelFR = Wheel(root, new Vector3(0.8f, 0f, 1.3f));
        ai.wheelRL = Wheel(root, new Vector3(-0.8f, 0f, -1.3f));
        ai.wheelRR = Wheel(root, new Vector3(0.8f, 0f, -1.3f));
        return root.AddComponent(ai);
    }

    private static WheelCollider Wheel(SceneObject root, Vector3 at)
    {
        var o = root.AddChild("Wheel", at);
        o.Tag = "wheel";
        return o.AddComponent(new WheelCollider { Radius = 0.35f, SuspensionDistance = 0.3f });
    }

    /// <summary>A static box obstacle (tagged "Untagged"), centred at a point.</summary>
    public static void Obstacle(Scene scene, Vector3 centre, Vector3 size) =>
        scene.Create("Obstacle", centre).AddComponent(new BoxCollider { Size = size });

    public void Dispose()
    {
        Engine.Dispose();
        // The flag is static and would otherwise carry a running respawn wait into the next test.
        PathScripts.isreadytospawn = false;
    }
}
