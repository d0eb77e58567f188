using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using Kerbside.Content.Traffic;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Game.Traffic;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Bench;

/// <summary>
/// The town's traffic with every zone on: a whole frame, the same with ten copies of the traffic (proving
/// grounds side by side, so each copy drives exactly as the first), and the traffic's physics step against a bare
/// Jitter2 step of the same car bodies, each casting one ray per wheel and applying the impulses itself (and that
/// bare step with ten times the bodies, for what the machine itself charges for ten times the work). Every case is
/// warmed until its code is settled, then all are timed in interleaved blocks.
/// </summary>
public static class TrafficBench
{
    private const float Dt = 0.02f;
    private const int Warmup = 300;
    private const int Blocks = 15;
    private const int PerBlock = 40;

    public static void Run()
    {
        // Both worlds stay up side by side, warmed until their code is settled, then timed in interleaved blocks.
        using var one = StartTraffic(copies: 1);
        using var ten = StartTraffic(copies: 10);
        int cars = one.ActiveScene.FindAll<AICarScript>().Count;
        var bare = StartBare(cars);
        var bare10 = StartBare(cars * 10);
        try
        {
            Action frame1 = () => one.Frame(Dt), frame10 = () => ten.Frame(Dt);
            Action physics1 = () => one.ActiveScene.Physics.Step(Dt), physics10 = () => ten.ActiveScene.Physics.Step(Dt);
            Action bareStep = () => bare.Step(Dt), bareStep10 = () => bare10.Step(Dt);
            foreach (var step in new[] { frame1, frame10, bareStep, bareStep10 }) Measure.WarmUp(step, Warmup);
            var frames = Measure.Interleaved(Blocks, PerBlock, frame1, frame10);
            var physics = Measure.Interleaved(Blocks, PerBlock, physics1, physics10, bareStep, bareStep10);
            Measure.Print("cars", cars);
            Measure.Print("frame_us", frames[0]);
            Measure.Print("frame_us_10x", frames[1]);
            Measure.Print("scale_ratio", frames[1] / frames[0]);
            Measure.Print("physics_us", physics[0]);
            Measure.Print("physics_us_10x", physics[1]);
            Measure.Print("bare_physics_us", physics[2]);
            Measure.Print("physics_ratio", physics[0] / physics[2]);
            // What ten times the bodies costs Jitter2 itself: the floor under scale_ratio on this machine's caches.
            Measure.Print("bare_scale_ratio", physics[3] / physics[2]);
        }
        finally
        {
            bare.World.Dispose();
            bare10.World.Dispose();
        }
    }

    /// <summary>
    /// A 30-minute soak in the town in free mode with every traffic zone kept on (the level controller's
    /// distance switch is given no zones) and the autopilot touring the town lap after lap: figures of the
    /// traffic watch, how far and how much of the time the player's car drove, and how often traffic ran into it.
    /// </summary>
    public static void Soak()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        Kerbside.Content.GameContent.Register(engine);
        Kerbside.Content.Scenes.Gameplay.AutopilotSetup.Enable(engine);
        engine.Preferences.SetInt("Mode", 4);
        engine.Preferences.SetInt("CarID", 0);
        engine.Scenes.LoadNow(Kerbside.Content.Scenes.Gameplay.GameplayScene.BuildIndex);
        var level = engine.ActiveScene.FindFirst<Kerbside.Game.Level.LevelManager>()!;
        foreach (var zone in level.carAIZone1) zone.SetActive(true);
        level.carAIZone1 = [];
        var host = new HeadlessHost(engine, Dt);
        var sw = Stopwatch.StartNew();
        const int SoakSeconds = 30 * 60;
        double driven = 0;
        int moving = 0;
        var car = level.playerCar!;
        var tally = car.Object.AddComponent<ContactTally>();
        for (int second = 0; second < SoakSeconds; second++)
        {
            var from = car.Position;
            host.RunFor(1f);
            float metres = Vector3.Distance(from, car.Position);
            driven += metres;
            if (metres > 1f) moving++;
        }
        var watch = engine.ActiveScene.FindFirst<TrafficWatch>()!;
        Measure.Print("game_seconds", engine.Clock.Time);
        Measure.Print("wall_seconds", sw.Elapsed.TotalSeconds);
        Measure.Print("total", watch.Total);
        Measure.Print("active", watch.Active);
        Measure.Print("respawns", watch.Respawns);
        Measure.Print("belowGround", watch.BelowGround);
        Measure.Print("stuck", watch.Stuck);
        Measure.Print("nan", watch.AnyNaN ? 1 : 0);
        Measure.Print("meanSpeed", watch.MeanSpeed);
        Measure.Print("player_km", driven / 1000.0);
        Measure.Print("player_moving_share", (double)moving / SoakSeconds);
        Measure.Print("player_traffic_contacts", tally.Traffic);
        Measure.Print("player_traffic_contacts_per_10_min", tally.Traffic * 600.0 / SoakSeconds);
    }

    private static GameEngine StartTraffic(int copies)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(1, "traffic", s =>
        {
            // Copies side by side, each on its own ground, so each drives exactly as the first.
            for (int c = 0; c < copies; c++)
            {
                foreach (var root in TrafficProvingGround.Build(s)) root.Transform.LocalPosition += CopyOffset(c);
            }
            int g = 0;
            foreach (var root in s.Roots)
            {
                if (root.Name == "Ground") root.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f) + CopyOffset(g++);
            }
        });
        engine.Scenes.LoadNow(1);
        return engine;
    }

    private static Vector3 CopyOffset(int copy) => new(1300f * copy, 0f, 0f);

    private static readonly BareRayCars.Setup BareSetup = new(
        WheelSpots: [new(0.78f, 0.15f, 1.42f), new(-0.78f, 0.15f, 1.42f), new(0.78f, 0.15f, -1.38f), new(-0.78f, 0.15f, -1.38f)],
        RayLength: 0.6f, WheelLoad: 1350f / 4f * 9.81f, Spring: 40000f, RestCompression: 0.15f, Damper: 4000f,
        SideGrip: 1350f / 4f * 0.5f, DriveImpulsePerSecond: 600f, FirstDrivenWheel: 2, CruiseSpeed: float.MaxValue, SteerDegrees: 0f);

    /// <summary>The same number of car bodies straight on Jitter2, driving in circles on four rays each.</summary>
    private static BareRayCars StartBare(int count)
    {
        var world = new World { SubstepCount = PhysicsWorld.SubSteps };
        world.Gravity = new JVector(0f, -9.81f, 0f);
        var ground = world.CreateRigidBody();
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.AddShape(new BoxShape(2400f, 1f, 2400f), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        var cars = new JBody[count];
        for (int i = 0; i < count; i++)
        {
            var c = world.CreateRigidBody();
            c.Position = new JVector((i % 20 - 10) * 40f, 0.6f, (i / 20 - count / 40) * 40f);
            c.AddShape(new TransformedShape(new BoxShape(1.76f, 0.9f, 4.5f), new JVector(0f, 0.3f, 0f)));
            c.SetMassInertia(1350f);
            cars[i] = c;
        }
        return new BareRayCars(world, cars, BareSetup);
    }
}
