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
    private const int Steps = 1000;   // steps over which allocations are counted
    private const float CruiseSpeed = 8f;

    private static Vector3 BuildingAt(int i) => new((i % 20 - 9.5f) * 30f, 5f, (i / 20 - 9.5f) * 30f + 400f);

    private static Vector3 CarStart(int i) => new((i % 8 - 3.5f) * 30f, WheelRig.RestHeight, (i / 8 - 2f) * 30f);

    /// <summary>Timed blocks per world, interleaved, and steps in a block; each figure is the median block.</summary>
    private const int Blocks = 41;
    private const int PerBlock = 100;

    public static void Run()
    {
        // Both worlds are built, warmed until the compiler has settled, and then timed block by block in turn,
        // so load from elsewhere on the machine and the state of the code fall on both alike.
        using var ours = new OurWorld();
        using var bare = new BareWorld();
        // The two share Jitter2's code: warmed step for step together, its optimised form is made from both.
        Measure.WarmUp(() => { ours.Step(); bare.Step(); }, Warmup);
        double bytes = Measure.BytesOver(ours.Step, Steps);
        var us = Measure.Interleaved(Blocks, PerBlock, ours.Step, bare.Step);
        if (Environment.GetEnvironmentVariable("KERBSIDE_BENCH_DEBUG") == "1")
        {
            ours.Describe();
            bare.Describe();
        }
        Measure.Print("step_us", us[0]);
        Measure.Print("bare_step_us", us[1]);
        Measure.Print("step_ratio", us[0] / us[1]);
        Measure.PrintBytes("alloc_bytes_per_step", bytes);
    }

    /// <summary>The town world through the engine: colliders, bodies and wheel colliders.</summary>
    private sealed class OurWorld : IDisposable
    {
        private readonly GameEngine _engine = new();
        private readonly List<WheelRig> _rigs = new();
        private readonly PhysicsWorld _world;

        public OurWorld()
        {
            _engine.Log.WriteToConsole = false;
            _engine.Scenes.Register(0, "town", s =>
            {
                WheelRig.BuildGround(s, 1000f);
                for (int i = 0; i < 400; i++)
                {
                    var b = s.Create($"building{i}", BuildingAt(i));
                    b.AddComponent<BoxCollider>().Size = new Vector3(15f, 10f, 15f);
                }
                for (int i = 0; i < Cars; i++) _rigs.Add(WheelRig.Build(s, CarStart(i), name: $"car{i}"));
            });
            _engine.Scenes.LoadNow(0);
            _world = _engine.ActiveScene.Physics;
        }

        public void Step()
        {
            // Each car holds about 8 m/s on its circle, as a driver would.
            for (int i = 0; i < _rigs.Count; i++)
            {
                var rig = _rigs[i];
                float speed = rig.Body.Velocity.Length();
                rig.Drive(motorTorque: speed < CruiseSpeed ? 400f : 0f, steerDegrees: 12f);
            }
            _world.Step(Dt);
        }

        public void Describe()
        {
            float mean = 0f, height = 0f;
            int grounded = 0;
            foreach (var r in _rigs) { mean += r.Body.Velocity.Length(); height += r.Car.Transform.Position.Y; grounded += r.GroundedCount; }
            Console.WriteLine($"ours: mean speed {mean / Cars:0.0} m/s, mean height {height / Cars:0.00}, wheels down {grounded}");
        }

        public void Dispose() => _engine.Dispose();
    }

    /// <summary>The baseline: the same world straight on Jitter2, each car four rays and their impulses.</summary>
    private sealed class BareWorld : IDisposable
    {
        private readonly World _world;
        private readonly JBody[] _cars = new JBody[Cars];
        private readonly BareRayCars _ray;

        public BareWorld()
        {
            _world = new World { SubstepCount = PhysicsWorld.SubSteps };
            _world.Gravity = new JVector(0f, -9.81f, 0f);
            var ground = _world.CreateRigidBody();
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.AddShape(new BoxShape(1000f, 1f, 1000f), MassInertiaUpdateMode.Preserve);
            ground.MotionType = MotionType.Static;
            for (int i = 0; i < 400; i++)
            {
                var b = _world.CreateRigidBody();
                b.Position = BuildingAt(i);
                b.AddShape(new BoxShape(15f, 10f, 15f), MassInertiaUpdateMode.Preserve);
                b.MotionType = MotionType.Static;
            }
            for (int i = 0; i < Cars; i++)
            {
                var c = _world.CreateRigidBody();
                c.Position = CarStart(i) + new Vector3(0f, -0.8f, 0f);
                c.AddShape(new TransformedShape(new BoxShape(1.8f, 0.8f, 4.2f), new JVector(0f, 0.9f, 0f)));
                c.SetMassInertia(WheelRig.BodyMass);
                _cars[i] = c;
            }
            _ray = new BareRayCars(_world, _cars, BareSetup);
        }

        public void Step() => _ray.Step(Dt);

        public void Describe()
        {
            float mean = 0f, height = 0f;
            foreach (var c in _cars) { mean += ((Vector3)c.Velocity).Length(); height += c.Position.Y; }
            Console.WriteLine($"bare: mean speed {mean / Cars:0.0} m/s, mean height {height / Cars:0.00}");
        }

        public void Dispose() => _world.Dispose();
    }

    private static readonly BareRayCars.Setup BareSetup = new(
        WheelSpots: [new(0.8f, 0.5f, 1.3f), new(-0.8f, 0.5f, 1.3f), new(0.8f, 0.5f, -1.3f), new(-0.8f, 0.5f, -1.3f)],
        RayLength: 0.6f, WheelLoad: 300f * 9.81f, Spring: 25000f, RestCompression: 0.1f, Damper: 1500f, SideGrip: 300f,
        DriveImpulsePerSecond: 1000f, FirstDrivenWheel: 0, CruiseSpeed: CruiseSpeed, SteerDegrees: 12f);
}
