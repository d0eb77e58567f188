using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.TestSupport;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Bench;

/// <summary>
/// The physics step of a town-sized world (400 static buildings, 40 four-wheel cars driving in circles),
/// against the same bodies as bare Jitter2 bodies whose cars do the least a ray-cast car can do: one ray per
/// wheel and the resulting impulses applied directly.
/// </summary>
public static class PhysicsBench
{
    private const int Cars = 40;
    private const float Dt = 0.02f;
    private const int Warmup = 500;
    private const int Steps = 1000;
    private const float CruiseSpeed = 8f;

    private static Vector3 BuildingAt(int i) => new((i % 20 - 9.5f) * 30f, 5f, (i / 20 - 9.5f) * 30f + 400f);

    private static Vector3 CarStart(int i) => new((i % 8 - 3.5f) * 30f, WheelRig.RestHeight, (i / 8 - 2f) * 30f);

    public static void Run()
    {
        double ours = double.MaxValue, bare = double.MaxValue, bytes = 0;
        for (int round = 0; round < 5; round++)
        {
            var (t, b) = MeasureOurs();
            ours = Math.Min(ours, t);
            bytes = b;
            bare = Math.Min(bare, MeasureBare());
        }
        Measure.Print("step_us", ours);
        Measure.Print("bare_step_us", bare);
        Measure.Print("step_ratio", ours / bare);
        Measure.PrintBytes("alloc_bytes_per_step", bytes);
    }

    private static (double micros, double bytes) MeasureOurs()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        var rigs = new List<WheelRig>();
        engine.Scenes.Register(0, "town", s =>
        {
            WheelRig.BuildGround(s, 1000f);
            for (int i = 0; i < 400; i++)
            {
                var b = s.Create($"building{i}", BuildingAt(i));
                b.AddComponent<BoxCollider>().Size = new Vector3(15f, 10f, 15f);
            }
            for (int i = 0; i < Cars; i++) rigs.Add(WheelRig.Build(s, CarStart(i), name: $"car{i}"));
        });
        engine.Scenes.LoadNow(0);
        var world = engine.ActiveScene.Physics;
        void Step()
        {
            // Each car holds about 8 m/s on its circle, as a driver would.
            for (int i = 0; i < rigs.Count; i++)
            {
                var rig = rigs[i];
                float speed = rig.Body.Velocity.Length();
                rig.Drive(motorTorque: speed < CruiseSpeed ? 400f : 0f, steerDegrees: 12f);
            }
            world.Step(Dt);
        }
        Measure.WarmUp(Step, Warmup);
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < Steps; i++) Step();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (Environment.GetEnvironmentVariable("KERBSIDE_BENCH_DEBUG") == "1")
        {
            float mean = 0f, height = 0f;
            int grounded = 0;
            foreach (var r in rigs) { mean += r.Body.Velocity.Length(); height += r.Car.Transform.Position.Y; grounded += r.GroundedCount; }
            Console.WriteLine($"ours: mean speed {mean / Cars:0.0} m/s, mean height {height / Cars:0.00}, wheels down {grounded}");
        }
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / Steps, (after - before) / (double)Steps);
    }

    /// <summary>The baseline: the same world straight on Jitter2, each car four rays and their impulses.</summary>
    private static double MeasureBare()
    {
        var world = new World { SubstepCount = PhysicsWorld.SubSteps };
        world.Gravity = new JVector(0f, -9.81f, 0f);
        var ground = world.CreateRigidBody();
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.AddShape(new BoxShape(1000f, 1f, 1000f), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < 400; i++)
        {
            var b = world.CreateRigidBody();
            b.Position = BuildingAt(i);
            b.AddShape(new BoxShape(15f, 10f, 15f), MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
        }
        var cars = new JBody[Cars];
        for (int i = 0; i < Cars; i++)
        {
            var c = world.CreateRigidBody();
            c.Position = CarStart(i) + new Vector3(0f, -0.8f, 0f);
            c.AddShape(new TransformedShape(new BoxShape(1.8f, 0.8f, 4.2f), new JVector(0f, 0.9f, 0f)));
            c.SetMassInertia(WheelRig.BodyMass);
            cars[i] = c;
        }
        var car = new BareRayCars(world, cars, BareSetup);
        Measure.WarmUp(() => car.Step(Dt), Warmup);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) car.Step(Dt);
        sw.Stop();
        if (Environment.GetEnvironmentVariable("KERBSIDE_BENCH_DEBUG") == "1")
        {
            float mean = 0f, height = 0f;
            foreach (var c in cars) { mean += ((Vector3)c.Velocity).Length(); height += c.Position.Y; }
            Console.WriteLine($"bare: mean speed {mean / Cars:0.0} m/s, mean height {height / Cars:0.00}");
        }
        world.Dispose();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / Steps;
    }

    private static readonly BareRayCars.Setup BareSetup = new(
        WheelSpots: [new(0.8f, 0.5f, 1.3f), new(-0.8f, 0.5f, 1.3f), new(0.8f, 0.5f, -1.3f), new(-0.8f, 0.5f, -1.3f)],
        RayLength: 0.6f, WheelLoad: 300f * 9.81f, Spring: 25000f, RestCompression: 0.1f, Damper: 1500f, SideGrip: 300f,
        DriveImpulsePerSecond: 1000f, FirstDrivenWheel: 0, CruiseSpeed: CruiseSpeed, SteerDegrees: 12f);
}
