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
/// warmed until its code is settled, each world alongside its ten-times counterpart, then all are timed in
/// interleaved blocks.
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
            // Each pair is warmed together, so that both worlds have played equally long when the timing starts
            // (warmed one after the other, the first had played for minutes and the second for seconds).
            Measure.WarmUp(() => { frame1(); frame10(); }, Warmup);
            Measure.WarmUp(() => { bareStep(); bareStep10(); }, Warmup);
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
    /// A 30-minute soak (<c>--minutes M</c>) in the town in free mode with every traffic zone kept on (the level
    /// controller's distance switch is given no zones) and the autopilot touring the town lap after lap in vehicle
    /// <c>--car N</c>: figures of the traffic watch, how far and how much of the time the player's car drove, how often
    /// traffic and the player's car met, told apart by where (junction, car park entrance, link), which car drove into
    /// the other and which parts met (<c>--contacts</c> lists every one), and how often traffic cars met each other.
    /// </summary>
    public static void Soak()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        Kerbside.Content.GameContent.Register(engine);
        Kerbside.Content.Scenes.Gameplay.AutopilotSetup.Enable(engine);
        engine.Preferences.SetInt("Mode", 4);
        engine.Preferences.SetInt("CarID", BenchArgs.Int("--car", 0));
        engine.Scenes.LoadNow(Kerbside.Content.Scenes.Gameplay.GameplayScene.BuildIndex);
        var level = engine.ActiveScene.FindFirst<Kerbside.Game.Level.LevelManager>()!;
        foreach (var zone in level.carAIZone1) zone.SetActive(true);
        level.carAIZone1 = [];
        var host = new HeadlessHost(engine, Dt);
        var sw = Stopwatch.StartNew();
        int soakSeconds = 60 * BenchArgs.Int("--minutes", 30);
        double driven = 0;
        int moving = 0;
        var car = level.playerCar!;
        var tally = car.Object.AddComponent<ContactTally>();
        var places = new TownPlaces(Kerbside.Content.Town.TownNetwork.Shipped);
        tally.placeOf = places.Of;
        var bumps = new List<TrafficBumpTally>();
        foreach (var ai in engine.ActiveScene.FindAll<AICarScript>()) bumps.Add(ai.Object.AddComponent(new TrafficBumpTally { placeOf = places.Of }));
        int standing = 0, longestStand = 0;
        var standAt = Vector3.Zero;
        for (int second = 0; second < soakSeconds; second++)
        {
            var from = car.Position;
            host.RunFor(1f);
            float metres = Vector3.Distance(from, car.Position);
            driven += metres;
            if (metres > 1f)
            {
                moving++;
                standing = 0;
            }
            else if (++standing > longestStand)
            {
                longestStand = standing;
                standAt = car.Position;
            }
        }
        var watch = engine.ActiveScene.FindFirst<TrafficWatch>()!;
        double per10 = 600.0 / soakSeconds;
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
        Measure.Print("player_moving_share", (double)moving / soakSeconds);
        Measure.Print("player_longest_stand_s", longestStand);
        if (longestStand > 0) Console.WriteLine($"player_longest_stand_at: {standAt.X:0} {standAt.Z:0}");
        Measure.Print("player_traffic_contacts", tally.Traffic);
        Measure.Print("player_traffic_contacts_per_10_min", tally.Traffic * per10);
        PrintBreakdown(tally.TrafficContacts, per10);
        var between = new List<TrafficContact>();
        foreach (var b in bumps) between.AddRange(b.Contacts);
        between.Sort((x, y) => x.Time.CompareTo(y.Time));
        // Each contact between two traffic cars is seen from both cars; counted from the side that drove into the other.
        Measure.Print("traffic_traffic_contacts_per_10_min", between.Count / 2.0 * per10);
        foreach (string place in TownPlaces.Names)
        {
            Measure.Print($"traffic_nose_into_traffic_at_{place}_per_10_min",
                TrafficContact.Incidents(between, c => c.Place == place && c.Striker == "player" && c.PlayerPart == "front") * per10);
        }
        if (BenchArgs.Flag("--contacts"))
        {
            foreach (var c in tally.TrafficContacts) Console.WriteLine("contact " + c);
        }
    }

    /// <summary>The player's traffic incidents (a run of contacts with one car) by striker, by place and by what met what, each told by its first contact.</summary>
    private static void PrintBreakdown(IReadOnlyList<TrafficContact> contacts, double per10)
    {
        void Count(string name, Func<TrafficContact, bool> which) => Measure.Print(name, TrafficContact.Incidents(contacts, which));
        Measure.Print("player_traffic_incidents_per_10_min", TrafficContact.Incidents(contacts, _ => true) * per10);
        Measure.Print("player_struck_by_traffic_per_10_min", TrafficContact.Incidents(contacts, c => c.Striker == "traffic") * per10);
        foreach (string striker in (string[])["traffic", "player", "neither"])
            Count($"player_incidents_{striker}_striker", c => c.Striker == striker);
        foreach (string place in TownPlaces.Names)
        {
            Count($"player_incidents_at_{place}", c => c.Place == place);
            Count($"player_incidents_traffic_striker_at_{place}", c => c.Place == place && c.Striker == "traffic");
        }
        foreach (string kind in (string[])["rear_end_by_traffic", "rear_end_by_player", "head_on", "crossing_by_traffic", "crossing_by_player", "sideswipe"])
            Count($"player_incidents_{kind}", c => c.Kind == kind);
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
            int g = 0, watches = 0;
            foreach (var root in s.Roots.ToArray())
            {
                if (root.Name == "Ground") root.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f) + CopyOffset(g++);
                // A watch looks after every car of the scene: one is enough (ten would each watch all ten copies).
                if (root.GetComponent<TrafficWatch>() != null && watches++ > 0) s.RemoveRoot(root);
            }
        });
        engine.Scenes.LoadNow(1);
        return engine;
    }

    private static Vector3 CopyOffset(int copy) => new(1300f * copy, 0f, 0f);

    /// <summary>
    /// Bare cars that keep to their own patch of ground however long they are warmed: cruising at about the
    /// traffic's speed in circles 40 m apart. (Driving straight on and speeding up for ever, the cars of a world
    /// warmed for long enough drove off their ground and were timed falling, with nothing to touch or cast at.)
    /// </summary>
    private static readonly BareRayCars.Setup BareSetup = new(
        WheelSpots: [new(0.78f, 0.15f, 1.42f), new(-0.78f, 0.15f, 1.42f), new(0.78f, 0.15f, -1.38f), new(-0.78f, 0.15f, -1.38f)],
        RayLength: 0.6f, WheelLoad: 1350f / 4f * 9.81f, Spring: 40000f, RestCompression: 0.15f, Damper: 4000f,
        SideGrip: 1350f / 4f * 0.5f, DriveImpulsePerSecond: 600f, FirstDrivenWheel: 2, CruiseSpeed: 12f, SteerDegrees: 12f);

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
