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
/// Jitter2 step of the same car bodies, each casting one ray per wheel and applying the impulses itself.
/// </summary>
public static class TrafficBench
{
    private const float Dt = 0.02f;
    private const int Warmup = 300;
    private const int Frames = 500;

    public static void Run()
    {
        var (frame1, physics1, cars1) = MeasureTraffic(copies: 1);
        var (frame10, physics10, _) = MeasureTraffic(copies: 10);
        double bare = MeasureBare(cars1);
        Measure.Print("cars", cars1);
        Measure.Print("frame_us", frame1);
        Measure.Print("frame_us_10x", frame10);
        Measure.Print("scale_ratio", frame10 / frame1);
        Measure.Print("physics_us", physics1);
        Measure.Print("physics_us_10x", physics10);
        Measure.Print("bare_physics_us", bare);
        Measure.Print("physics_ratio", physics1 / bare);
    }

    /// <summary>
    /// A 30-minute soak in the town in free mode with every traffic zone kept on (the level controller's
    /// distance switch is given no zones) and the autopilot touring the town lap after lap: figures of the
    /// traffic watch, and how far and how much of the time the player's car drove.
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
    }

    private static (double FrameUs, double PhysicsUs, int Cars) MeasureTraffic(int copies)
    {
        using var engine = new GameEngine();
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
        int cars = engine.ActiveScene.FindAll<AICarScript>().Count;
        for (int i = 0; i < Warmup; i++) engine.Frame(Dt);
        var physics = engine.ActiveScene.Physics;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) engine.Frame(Dt);
        double frame = sw.Elapsed.TotalMilliseconds * 1000.0 / Frames;
        sw.Restart();
        for (int i = 0; i < Frames; i++) physics.Step(Dt);
        double step = sw.Elapsed.TotalMilliseconds * 1000.0 / Frames;
        return (frame, step, cars);
    }

    private static Vector3 CopyOffset(int copy) => new(1300f * copy, 0f, 0f);

    private static readonly BareRayCars.Setup BareSetup = new(
        WheelSpots: [new(0.78f, 0.15f, 1.42f), new(-0.78f, 0.15f, 1.42f), new(0.78f, 0.15f, -1.38f), new(-0.78f, 0.15f, -1.38f)],
        RayLength: 0.6f, WheelLoad: 1350f / 4f * 9.81f, Spring: 40000f, RestCompression: 0.15f, Damper: 4000f,
        SideGrip: 1350f / 4f * 0.5f, DriveImpulsePerSecond: 600f, FirstDrivenWheel: 2, CruiseSpeed: float.MaxValue, SteerDegrees: 0f);

    /// <summary>The same number of car bodies straight on Jitter2, driving in circles on four rays each.</summary>
    private static double MeasureBare(int count)
    {
        var world = new World { SubstepCount = PhysicsWorld.SubSteps };
        world.Gravity = new JVector(0f, -9.81f, 0f);
        var ground = world.CreateRigidBody();
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.AddShape(new BoxShape(1200f, 1f, 1200f), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        var cars = new JBody[count];
        for (int i = 0; i < count; i++)
        {
            var c = world.CreateRigidBody();
            c.Position = new JVector((i % 20 - 10) * 40f, 0.6f, (i / 20 - 5) * 40f);
            c.AddShape(new TransformedShape(new BoxShape(1.76f, 0.9f, 4.5f), new JVector(0f, 0.3f, 0f)));
            c.SetMassInertia(1350f);
            cars[i] = c;
        }
        var bare = new BareRayCars(world, cars, BareSetup);
        void Step() => bare.Step(Dt);
        for (int i = 0; i < Warmup; i++) Step();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) Step();
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / Frames;
        world.Dispose();
        return us;
    }
}
