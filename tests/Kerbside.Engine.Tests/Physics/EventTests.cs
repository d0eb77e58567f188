/*
 * Checks the trigger and contact events that physics reports, by running small scenes and reading
 * what PhysicsProbe components recorded. The helpers Trigger, Ball and Thing build the objects
 * inside the TestEngine.With callback, the host runs frames, and the probes' event texts or counts
 * are compared afterwards. Gravity is off for the balls, so the moments of meeting follow from the
 * positions and speeds given. Two tests also look into Jitter's dynamic tree to limit how many
 * pairs and entries it holds. Scene objects are captured from the callback and can be used only
 * once With has returned.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Tests.Physics;

public class EventTests
{
    /// <summary>
    /// Makes a zone without a RigidBody, so it stays where it is put; the probe on the same object
    /// records what enters and leaves.
    /// </summary>
    private static SceneObject Trigger(Scene s, Vector3 pos, Vector3 size)
    {
        var zone = s.Create("zone", pos);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        zone.AddComponent<PhysicsProbe>();
        return zone;
    }

    /// <summary>
    /// Without gravity the ball keeps the given velocity until it hits something solid, which lets
    /// the tests work out arrival times by hand.
    /// </summary>
    private static SceneObject Ball(Scene s, string name, Vector3 pos, Vector3 velocity, float mass = 1f)
    {
        var o = s.Create(name, pos);
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.Velocity = velocity;
        o.AddComponent<PhysicsProbe>();
        return o;
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_and_leaves_once_and_is_not_pushed()
    {
        SceneObject zone = null!, ball = null!;
        var (_, host) = TestEngine.With(s =>
        {
            zone = Trigger(s, new Vector3(0, 0, 5), new Vector3(4, 4, 2));
            ball = Ball(s, "ball", Vector3.Zero, new Vector3(0, 0, 5));
        });
        // The zone spans z 4 to 6. At 5 m/s a ball of radius 0.5 touches it at z 3.5 after 0.7 s
        // and is clear at z 6.5 after 1.3 s, so three seconds cover both events.
        host.RunFor(3f);
        var z = zone.GetComponent<PhysicsProbe>()!;
        var b = ball.GetComponent<PhysicsProbe>()!;
        Assert.Equal(new[] { "enter ball", "exit ball" }, z.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, b.Events);
        // A solid contact would have slowed or turned the ball; a trigger must leave its velocity
        // as it was.
        Assert.Equal(new Vector3(0, 0, 5), ball.GetComponent<RigidBody>()!.Velocity, new Vector3Comparer(1e-3f));
    }

    public enum Leave { SwitchedOff, Destroyed, ColliderDisabled, SceneUnloaded }

    [Theory]
    [InlineData(Leave.SwitchedOff)]
    [InlineData(Leave.Destroyed)]
    [InlineData(Leave.ColliderDisabled)]
    [InlineData(Leave.SceneUnloaded)]   // the whole world goes at once; the overlap still ends
    public void An_object_inside_a_trigger_leaves_it_when_it_goes_away(Leave how)
    {
        SceneObject zone = null!, ball = null!;
        var (engine, host) = TestEngine.With(s =>
        {
            zone = Trigger(s, Vector3.Zero, new Vector3(4, 4, 4));
            ball = Ball(s, "ball", Vector3.Zero, Vector3.Zero);
        });
        // An empty scene that gives the unload case somewhere to go.
        engine.Scenes.Register(1, "elsewhere", _ => { });
        // The overlap has to be reported before the ball goes away, otherwise there would be no
        // exit to expect.
        host.Step(2);
        // Fetched before the change because in the unload case the zone goes as well; its recorded
        // events stay readable through this reference.
        var z = zone.GetComponent<PhysicsProbe>()!;
        Assert.Equal(new[] { "enter ball" }, z.Events);
        switch (how)
        {
            case Leave.SwitchedOff: ball.SetActive(false); break;
            case Leave.Destroyed: ball.Destroy(); break;
            case Leave.ColliderDisabled: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case Leave.SceneUnloaded: engine.Scenes.Load(1); break;
        }
        // Destroying takes effect only as a frame runs, so the exit is looked for after a few
        // frames rather than straight away.
        host.Step(3);
        Assert.Equal(new[] { "enter ball", "exit ball" }, z.Events);
    }

    /// <summary>
    /// The limits are the cube's 1.414 plus the neighbour's reach towards it. Sphere, box and
    /// capsule reach 0.5, giving 1.914, so 1.8 is inside and 2.0 outside. The turned box reaches
    /// 0.707 with its corner, giving 2.121, between 2.05 and 2.2. If the cube's turn were ignored
    /// its side would stand at 1 and the inside rows would fail.
    /// </summary>
    public static TheoryData<string, float, bool> Corners => new()
    {
        // what sits beside a 2 m trigger cube turned 45° about y (its corner reaches 1.414 along x), where, inside?
        { "sphere", 1.8f, true }, { "sphere", 2.0f, false },
        { "box", 1.85f, true }, { "box", 1.95f, false },
        { "turned box", 2.05f, true }, { "turned box", 2.2f, false },
        { "capsule", 1.8f, true }, { "capsule", 2.0f, false },
    };

    /// <summary>A thing of one of the shapes the trigger tables name, with no body of its own.</summary>
    private static SceneObject Thing(Scene s, string shape, Vector3 at)
    {
        var o = s.Create("thing", at);
        switch (shape)
        {
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "box": o.AddComponent<BoxCollider>(); break;
            case "turned box":
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f);
                o.AddComponent<BoxCollider>();
                break;
            case "capsule":
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f; c.Height = 2f;
                break;
            default:   // a floor of two road triangles, 20 m square
                // Both triangles share the diagonal from corner 0 to corner 2 and are wound so
                // that the cross product of their edges points up. They count as two shapes in the
                // collision tree.
                o.AddComponent<MeshCollider>().SetMesh(
                    [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)], [0, 2, 1, 0, 3, 2]);
                break;
        }
        return o;
    }

    [Theory]
    [MemberData(nameof(Corners))]
    public void Trigger_overlaps_follow_the_real_shapes(string shape, float x, bool inside)
    {
        SceneObject zone = null!;
        var (_, host) = TestEngine.With(s =>
        {
            zone = Trigger(s, Vector3.Zero, new Vector3(2, 2, 2));
            zone.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f);
            var o = Thing(s, shape, new Vector3(x, 0, 0));
            // The zone has no body, so the thing is given one; with gravity off it stays at the
            // tested x.
            var rb = o.AddComponent<RigidBody>();
            rb.UseGravity = false;
        });
        host.Step(3);
        // The overlap lasts through all three frames but must count as a single enter.
        Assert.Equal(inside ? 1 : 0, zone.GetComponent<PhysicsProbe>()!.Enters);
    }

    [Fact]
    public void Pairs_that_can_never_meet_stay_off_the_collision_trees_list_and_the_rest_still_meet()
    {
        // A body carrying a trigger at its side drives through a static trigger that overlaps a second one, and past a
        // solid crate that only its trigger sweeps through; only pairs with the body or the crate may be listed.
        SceneObject zone = null!, crate = null!;
        var (engine, host) = TestEngine.With(s =>
        {
            zone = Trigger(s, new Vector3(0, 0, 5), new Vector3(4, 4, 2));
            Trigger(s, new Vector3(0, 0, 6), new Vector3(4, 4, 2));
            // The crate spans x 1 to 2. The car's ball reaches only x 0.5 and passes it by, while
            // the sensor at x 1.5 sweeps straight through.
            crate = s.Create("crate", new Vector3(1.5f, 0, 12));
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<PhysicsProbe>();
            var car = Ball(s, "car", Vector3.Zero, new Vector3(0, 0, 5));
            // The sensor has no RigidBody of its own, so its trigger belongs to the car's body and
            // travels with it.
            var sensor = car.AddChild("sensor", new Vector3(1.5f, 0, 0));
            var box = sensor.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1, 1, 1);
            sensor.AddComponent<PhysicsProbe>();
        });
        var tree = engine.ActiveScene.Physics.Native.DynamicTree;
        var pairs = new List<int>();
        // 150 frames of 0.02 s make 3 s, or 15 m at 5 m/s, which takes the sensor past the crate's
        // far side at z 12.5. The count is taken after each frame because one crowded moment is
        // enough to fail.
        for (int i = 0; i < 150; i++)
        {
            host.Step(1);
            pairs.Add(tree.HashSetInfo.Count);
        }
        // The sensor crosses this zone too, but two triggers do not report each other, so only the
        // car's ball is listed.
        Assert.Equal(new[] { "enter car", "exit car" }, zone.GetComponent<PhysicsProbe>()!.Events);
        Assert.Equal(new[] { "enter sensor", "exit sensor" }, crate.GetComponent<PhysicsProbe>()!.Events.Where(e => e.Contains("sensor")));
        // The car's ball against the zones and the crate, its sensor against the crate: never a trigger with a trigger.
        Assert.All(pairs, n => Assert.InRange(n, 0, 3));
    }

    /// <summary>
    /// Repeats the corner table for three places a trigger can have among its body's triggers and
    /// adds two floor rows to each, giving 30 cases.
    /// </summary>
    public static TheoryData<string, string, float, bool> RidingCorners()
    {
        var data = new TheoryData<string, string, float, bool>();
        foreach (string where in (string[])["alone", "first", "last"])
        {
            foreach (var row in Corners) data.Add(where, (string)row[0], (float)row[1], (bool)row[2]);
            // a floor of road triangles under the trigger cube (its bottom at −1), which Jitter's own search tests
            data.Add(where, "floor", -0.9f, true);
            // The floor lies 0.1 below the cube's bottom, just as the row before has it 0.1 above.
            data.Add(where, "floor", -1.1f, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RidingCorners))]
    public void A_trigger_among_others_on_one_body_overlaps_as_it_would_alone(string where, string shape, float at, bool inside)
    {
        // The body's triggers share one entry in the collision tree: the one tested here is that entry ("first"),
        // rides on it ("last") or has the body to itself ("alone"); the others sit far off, fore and aft.
        SceneObject zone = null!;
        var (engine, host) = TestEngine.With(s =>
        {
            var car = s.Create("car", Vector3.Zero);
            var rb = car.AddComponent<RigidBody>();
            rb.UseGravity = false;
            // Adds a trigger as a child without a body, so all sensors made here belong to the
            // car's one body.
            SceneObject Sensor(string name, Vector3 pos)
            {
                var o = car.AddChild(name, pos);
                var box = o.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(2, 2, 2);
                o.AddComponent<PhysicsProbe>();
                return o;
            }
            // Creation order decides the zone's place: here it comes before the others, while the
            // later branch makes it after them or, for "alone", without them.
            if (where == "first") zone = Sensor("zone", Vector3.Zero);
            if (where != "alone")
            {
                Sensor("fore", new Vector3(0, 0, 30));
                Sensor("aft", new Vector3(0, 0, -30));
            }
            if (where != "first") zone = Sensor("zone", Vector3.Zero);
            // Turned only after it was attached, so the shape must follow a child's turn and not
            // just its position.
            zone.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f);
            // The thing has no body this time; the car's body is the moving half of the pair. The
            // tested distance is a height for the floor and an x for the rest.
            Thing(s, shape, shape == "floor" ? new Vector3(0, at, 0) : new Vector3(at, 0, 0));
        });
        host.Step(3);
        Assert.Equal(inside ? new[] { "enter thing" } : [], zone.GetComponent<PhysicsProbe>()!.Events);
        // One entry in the tree for the body's triggers, however many: the thing's shapes (two triangles) and it.
        Assert.Equal(shape == "floor" ? 3 : 2, engine.ActiveScene.Physics.Native.DynamicTree.Proxies.Count);
    }

    [Fact]
    public void A_sleeping_body_s_riding_trigger_sees_a_ball_roll_through_it()
    {
        SceneObject zone = null!;
        RigidBody car = null!;
        var (_, host) = TestEngine.With(s =>
        {
            var floor = s.Create("floor", new Vector3(0, -0.5f, 0));
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            var o = s.Create("car", new Vector3(0, 0.5f, 0));
            o.AddComponent<BoxCollider>();
            car = o.AddComponent<RigidBody>();
            // The zone comes last on purpose, so that it is one of the triggers riding on the
            // body's shared entry.
            foreach (var (name, z) in new[] { ("fore", 3f), ("aft", -3f), ("zone", 0f) })
            {
                var t = o.AddChild(name, new Vector3(3, 1f, z));
                var box = t.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(2, 2, 2);
                if (name == "zone") zone = t;
            }
            zone.AddComponent<PhysicsProbe>();
        });
        host.RunFor(3f);
        // If the car were still awake, the rest would say nothing about sleeping bodies.
        Assert.True(car.IsSleeping);
        // The ball runs along x 3, well clear of the car's box, which ends at x 0.5, so it does
        // not touch and wake the car. At 6 m/s it goes from z −12 to 12 in 4 s and is inside the
        // zone from z −1.4 to 1.4.
        var ball = host.Engine.ActiveScene.Create("ball", new Vector3(3, 1.5f, -12));
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var rb = ball.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 6);
        host.RunFor(4f);
        Assert.Equal(new[] { "enter ball", "exit ball" }, zone.GetComponent<PhysicsProbe>()!.Events);
    }

    [Fact]
    public void A_body_falling_asleep_inside_a_trigger_stays_inside()
    {
        SceneObject zone = null!;
        RigidBody crate = null!;
        var (_, host) = TestEngine.With(s =>
        {
            var floor = s.Create("floor", new Vector3(0, -0.5f, 0));
            floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            // The zone spans y 0 to 2 and the resting crate y 0 to 1. The zone's bottom also meets
            // the floor's top, yet no floor event is expected, as neither of those two has a body.
            zone = Trigger(s, new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            var o = s.Create("crate", new Vector3(0, 0.5f, 0));
            o.AddComponent<BoxCollider>();
            crate = o.AddComponent<RigidBody>();
        });
        host.RunFor(4f);
        Assert.True(crate.IsSleeping);
        // One enter and no exit: falling asleep must neither end the overlap nor start it again.
        Assert.Equal(new[] { "enter crate" }, zone.GetComponent<PhysicsProbe>()!.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Contact_begin_reports_the_closing_speed_of_two_bodies_meeting_head_on(bool continuous)
    {
        SceneObject a = null!, b = null!;
        var (_, host) = TestEngine.With(s =>
        {
            a = Ball(s, "a", new Vector3(0, 0, -3), new Vector3(0, 0, 4));
            b = Ball(s, "b", new Vector3(0, 0, 3), new Vector3(0, 0, -6));
            a.GetComponent<RigidBody>()!.ContinuousCollision = continuous;
            b.GetComponent<RigidBody>()!.ContinuousCollision = continuous;
        });
        // The centres are 6 m apart and the radii take 1 m, so 5 m close at 10 m/s and the balls
        // meet after 0.5 s.
        host.RunFor(1f);
        var pa = a.GetComponent<PhysicsProbe>()!;
        var pb = b.GetComponent<PhysicsProbe>()!;
        Assert.Equal(1, pa.Begins);
        Assert.Equal(1, pb.Begins);
        // The speed is that of the approach, 4 + 6 = 10, before the collision changes the
        // velocities. Both sides get the same positive number, checked to one decimal.
        Assert.Equal(10f, pa.LastRelativeSpeed, 1);
        Assert.Equal(10f, pb.LastRelativeSpeed, 1);
        // The normal points from the other body towards the receiver.
        Assert.True(pa.LastPoint!.Value.Normal.Z < -0.9f, $"n = {pa.LastPoint.Value.Normal}");
        Assert.True(pb.LastPoint!.Value.Normal.Z > 0.9f);
    }

    [Fact]
    public void Contacts_go_once_per_pair_of_objects_to_the_collider_object_and_the_body_object()
    {
        SceneObject car = null!, wall = null!;
        var (_, host) = TestEngine.With(s =>
        {
            wall = s.Create("wall", new Vector3(0, 0, 5));
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
            wall.AddComponent<PhysicsProbe>();
            car = s.Create("car", Vector3.Zero);
            var rb = car.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.Mass = 100f;
            rb.Velocity = new Vector3(0, 0, 3);
            car.AddComponent<PhysicsProbe>();
            // Two bumpers that reach the wall together.
            car.AddChild("bumperL", new Vector3(-1, 0, 1)).AddComponent<BoxCollider>();
            var right = car.AddChild("bumperR", new Vector3(1, 0, 1));
            right.AddComponent<BoxCollider>();
            right.AddComponent<PhysicsProbe>();
        });
        // The bumper fronts start at z 1.5 and the wall's face is at z 4.5, so at 3 m/s they meet
        // after 1 s and the second half of the run is left for held contact.
        host.RunFor(2f);
        var carProbe = car.GetComponent<PhysicsProbe>()!;
        var wallProbe = wall.GetComponent<PhysicsProbe>()!;
        // Two bumpers touch the wall, but they belong to one body and so make one pair.
        Assert.Equal(1, carProbe.Begins);
        Assert.Equal(1, wallProbe.Begins);
        Assert.Equal("begin wall", carProbe.Events[0]);
        // A loose lower bound: about 50 frames remain after the impact.
        Assert.True(carProbe.Helds > 20, $"held {carProbe.Helds}");
        Assert.Equal(carProbe.Helds, wallProbe.Helds);
        // A bumper object hears the contact only when it is the collider reported for the pair.
        Assert.InRange(car.FindChild("bumperR")!.GetComponent<PhysicsProbe>()!.Begins, 0, 1);
    }

    [Fact]
    public void Contact_held_runs_every_step_after_the_one_that_began_it()
    {
        SceneObject crate = null!;
        var (_, host) = TestEngine.With(s =>
        {
            var floor = s.Create("floor", new Vector3(0, -0.5f, 0));
            floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            crate = s.Create("crate", new Vector3(0, 0.5f, 0));
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>();
            crate.AddComponent<PhysicsProbe>();
        });
        host.Step(10);
        var p = crate.GetComponent<PhysicsProbe>()!;
        Assert.Equal(1, p.Begins);
        // The frame that begins a contact does not also count as held. A contact begun in frame 1
        // gives 10 − 1 = 9, and one begun a frame later gives 8.
        Assert.Equal(10 - p.BeginFrame, p.Helds);
    }
}
