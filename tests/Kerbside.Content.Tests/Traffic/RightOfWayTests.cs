/*
 * Runs traffic cars through a single crossroads and checks who stops, who gets through and that no
 * vehicles touch. A test first queues cars and player cars on a Crossroads rig, then calls Load,
 * which builds the scene and creates the Host, and then steps time in fiftieths of a second while
 * reading Along, Speed and Contacts. Cars drive on the right and give way to a car from the right,
 * as the RightOfWay keeper shared by the junction decides.
 */
using System.Numerics;
using Kerbside.Content.Traffic;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Game.Traffic;

namespace Kerbside.Content.Tests.Traffic;

/// <summary>Town traffic cars at one crossroads on a bare ground: who waits, and that nobody touches or waits for ever.</summary>
public class RightOfWayTests
{
    private const float Half = 6f, Lane = 1.75f, Start = 40f;

    /// <summary>
    /// Directions of travel on the ground plane, with world Z held in Y; a car going East therefore
    /// starts west of the centre.
    /// </summary>
    private static readonly Vector2 North = new(0f, 1f), East = new(1f, 0f), South = new(0f, -1f), West = new(-1f, 0f);

    /// <summary>
    /// These texts are also the keys that the test compares against, so rewording one means
    /// changing the matching checks.
    /// </summary>
    public static TheoryData<string> Waits => new() { "from the left, for a car from the right", "for the player's car in the junction", "behind the player's car standing in the lane" };

    [Theory]
    [MemberData(nameof(Waits))]
    public void TheCarWithoutTheRightOfWayStopsAndNothingTouches(string scenario)
    {
        using var rig = new Crossroads();
        var waiter = scenario switch
        {
            "from the left, for a car from the right" => rig.Car(East, Start),
            _ => rig.Car(North, Start),
        };
        // Driving north, this car comes up from the south, which is the right-hand side of the
        // waiting car going east.
        AICarScript? priority = scenario.StartsWith("from the left") ? rig.Car(North, Start) : null;
        if (scenario == "for the player's car in the junction") rig.Player(Vector2.Zero);
        if (scenario == "behind the player's car standing in the lane") rig.Player(new Vector2(Lane, 40f));
        rig.Load();

        // Once under way, and only while the one with the right of way has not yet crossed (the player's car stays).
        float slowest = float.MaxValue;
        bool underWay = false;
        for (int frame = 0; frame < 900; frame++)
        {
            rig.Host.RunFor(0.02f);
            // Cars begin at rest, so without this flag the standing start would count as having
            // stopped.
            underWay |= rig.Speed(waiter) > 3f;
            // Sampling ends once the priority car reaches the junction's far edge, since slowing
            // down after that is no longer giving way.
            if (underWay && (priority == null || rig.Along(priority) < Half)) slowest = Math.Min(slowest, rig.Speed(waiter));
        }
        Assert.True(slowest < 0.5f, $"the waiting car never stopped (slowest {slowest:0.0} m/s)");
        Assert.Equal(0, rig.Contacts);
        if (priority != null)
        {
            float through = float.MinValue;
            // Another 15 seconds let the waiting car go on. The furthest point is kept because its
            // path loops back, which makes Along fall again.
            for (int frame = 0; frame < 750; frame++)
            {
                rig.Host.RunFor(0.02f);
                through = Math.Max(through, rig.Along(waiter));
            }
            Assert.True(through > 30f, $"the waiting car got no further than {through:0.0} m");
            Assert.Equal(0, rig.Contacts);
        }
        else if (scenario.StartsWith("behind"))
        {
            // The 2.25 is half of the player's 4.5 m body, and 2.3 is taken off for the waiting
            // car. Stopped at 30 m, the gap is 5.45 m.
            float gap = 40f - rig.Along(waiter) - 2.3f - 2.25f;
            Assert.InRange(gap, 0.5f, 8f);
        }
        else Assert.True(rig.Along(waiter) < -Half - 2f, $"stopped at {rig.Along(waiter):0.0} m, inside the junction");
    }

    [Fact]
    public void FourCarsArrivingTogetherAllGetThroughWithoutTouching()
    {
        using var rig = new Crossroads();
        var cars = new[] { rig.Car(North, Start), rig.Car(East, Start), rig.Car(South, Start), rig.Car(West, Start) };
        rig.Load();
        // Keeps each car's best distance over 40 seconds, because a car that got through may
        // already be on its way back round the loop.
        var furthest = new float[cars.Length];
        for (int frame = 0; frame < 2000; frame++)
        {
            rig.Host.RunFor(0.02f);
            for (int c = 0; c < cars.Length; c++) furthest[c] = Math.Max(furthest[c], rig.Along(cars[c]));
        }
        for (int c = 0; c < cars.Length; c++) Assert.True(furthest[c] > 30f, $"{cars[c].Object.Name} got no further than {furthest[c]:0.0} m");
        Assert.Equal(0, rig.Contacts);
    }

    public static TheoryData<string> JunctionChanges => new() { "moved away", "replaced by one far away", "its group moved away" };

    /// <summary>A car slowed for the junction ahead drives on unheld once the junction is no longer on its way.</summary>
    [Theory]
    [MemberData(nameof(JunctionChanges))]
    public void A_junction_taken_off_the_way_no_longer_holds_the_car(string change)
    {
        using var rig = new Crossroads();
        var car = rig.Car(North, Start);
        rig.Load();
        rig.Host.RunFor(1f);
        // The rig only adds the car to the keeper's list, so this link has been made by the time
        // the scene has run for a second.
        var keeper = car.rightOfWay!;
        // A finite speed means the keeper is limiting the car; positive infinity means it is free.
        Assert.True(float.IsFinite(keeper.AllowedSpeed(car)), "the junction ahead did not hold the car");
        var junction = keeper.junctions[0];
        var far = new Vector3(400f, 0f, 0f);
        switch (change)
        {
            case "moved away": junction.Transform.Position = far; break;
            case "replaced by one far away":
                // The old junction object stays at the crossroads and only the list entry changes,
                // so the keeper must go by its list.
                keeper.junctions[0] = junction.Scene.Create("Far junction", far).AddComponent(new JunctionBox { halfSize = Half });
                break;
            // Moves the parent while the junction's own local position stays the same, so watching
            // only that local value would miss the change.
            case "its group moved away": junction.Transform.Root.Position = far; break;
        }
        rig.Host.RunFor(0.02f);
        Assert.Equal(float.PositiveInfinity, keeper.AllowedSpeed(car));
    }

    /// <summary>Four straight lanes through one crossroads at the origin, each a loop back round a far corner.</summary>
    internal sealed class Crossroads : IDisposable
    {
        private readonly GameEngine _engine = new();
        /// <summary>
        /// Despite its name, Way holds the start point relative to the centre: Car(East, 40) stores
        /// (-40, 0). Negating and normalising it gives the direction back, so the distance must be
        /// above zero.
        /// </summary>
        private readonly List<(AICarScript Car, Vector2 Way)> _cars = [];
        private readonly List<Vector2> _players = [];
        private readonly List<ContactCount> _counts = [];

        public HeadlessHost Host { get; private set; } = null!;

        /// <summary>
        /// Empty until Load attaches a counter to each queued car.
        /// </summary>
        public int Contacts => _counts.Sum(c => c.Count);

        /// <summary>
        /// Builds a car and queues it; Load places it in the scene, so this has to be called first.
        /// </summary>
        public AICarScript Car(Vector2 way, float from)
        {
            var car = TrafficCarBuilder.Build($"Car {_cars.Count}", TrafficCarBuilder.Model.Saloon, _cars.Count, null);
            var ai = car.GetComponent<AICarScript>()!;
            _cars.Add((ai, -way * from));
            return ai;
        }

        public void Player(Vector2 at) => _players.Add(at);

        /// <summary>
        /// Registers a scene that is built from the queued cars and players, loads it at once and
        /// then makes the Host, which is null until here.
        /// </summary>
        public void Load()
        {
            _engine.Log.WriteToConsole = false;
            _engine.Scenes.Register(1, "crossroads", scene =>
            {
                var ground = scene.Create("Ground", new Vector3(0f, -0.5f, 0f));
                ground.Tag = "road";
                ground.AddComponent(new BoxCollider { Size = new Vector3(500f, 1f, 500f) });
                var keeper = new RightOfWay();
                var junctions = scene.Create("Junctions");
                keeper.junctions.Add(junctions.AddChild("Junction").AddComponent(new JunctionBox { halfSize = Half }));
                for (int c = 0; c < _cars.Count; c++)
                {
                    var (ai, start) = _cars[c];
                    var way = Vector2.Normalize(-start);
                    // A quarter turn to the right of travel: north (0, 1) gives (1, 0), so
                    // northbound cars drive at X = 1.75.
                    var right = new Vector2(way.Y, -way.X);
                    var path = scene.Create($"Path {c}");
                    path.AddComponent<PathScripts>();
                    var points = new List<Vector2>();
                    // Waypoints every 6 m run from -80 to 76; the two points after them, 150 m out
                    // to the right, bring the car round to the start.
                    for (float s = -80f; s <= 80f; s += 6f) points.Add(way * s + right * Lane);
                    points.Add(way * 80f + right * 150f);
                    points.Add(way * -80f + right * 150f);
                    foreach (var p in points) path.AddChild("Waypoint", new Vector3(p.X, 0f, p.Y));
                    var car = ai.Object;
                    ai.pathGroup = path.Transform;
                    // Picks the first waypoint beyond -39, the one at -38, so the car doesn't turn
                    // back for one behind it. This uses Start and not the car's own distance, so
                    // cars must be queued with Start.
                    ai.currentPathObj = points.FindIndex(p => Vector2.Dot(p, way) > -Start + 1f);
                    var at = start + right * Lane;
                    car.Transform.LocalPosition = new Vector3(at.X, 0.55f, at.Y);
                    // The angle is measured from Z towards X: north gives 0 degrees and east gives
                    // 90.
                    car.Transform.LocalEulerAngles = new Vector3(0f, MathF.Atan2(way.X, way.Y) * 180f / MathF.PI, 0f);
                    _counts.Add(car.AddComponent<ContactCount>());
                    scene.Add(car);
                    keeper.cars.Add(ai);
                }
                foreach (var p in _players)
                {
                    var player = scene.Create("Player", new Vector3(p.X, 0.6f, p.Y));
                    player.Tag = "Player";
                    // A kinematic body isn't pushed by the physics, so the player's car stays
                    // where it was put.
                    player.AddComponent(new RigidBody { Mass = 1200f, IsKinematic = true });
                    var body = player.AddChild("Body");
                    body.Tag = "playercollider";
                    body.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.2f, 4.5f) });
                }
                // Attached last, when its lists of junctions and cars are already filled.
                junctions.AddComponent(keeper);
            });
            _engine.Scenes.LoadNow(1);
            Host = new HeadlessHost(_engine, 0.02f);
        }

        /// <summary>How far the car has come along its way, from the crossroads' centre (negative before it).</summary>
        public float Along(AICarScript car)
        {
            // Throws for a car that this rig did not make.
            var (_, start) = _cars.First(c => c.Car == car);
            var p = car.Transform.Position;
            return Vector2.Dot(new Vector2(p.X, p.Z), Vector2.Normalize(-start));
        }

        public float Speed(AICarScript car) => car.rigidbody!.Velocity.Length();

        public void Dispose()
        {
            _engine.Dispose();
            // This flag is static and would outlive the engine, so it is cleared for the next
            // test.
            PathScripts.isreadytospawn = false;
        }
    }

    /// <summary>Counts the contacts a car starts with any other vehicle.</summary>
    private sealed class ContactCount : Component
    {
        public int Count { get; private set; }

        protected override void OnContactBegin(Contact contact)
        {
            // The ground has a collider but no rigid body, so wheels or body touching it don't
            // count, and neither do contacts with the car's own body.
            if (contact.OtherBody != null && contact.OtherBody != GetComponent<RigidBody>()) Count++;
        }
    }
}
