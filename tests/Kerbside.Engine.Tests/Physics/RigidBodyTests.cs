/*
 * Checks rigid bodies by building small scenes, advancing them with a headless host, and comparing
 * positions, velocities and world counts with what mechanics predicts. The usual path is
 * TestEngine.With, whose callback fills the scene, then RunFor or Step on the returned host, then
 * the asserts. Objects made in the callback are captured in outer variables, so they can be used
 * only once With has returned. Box supplies floors and crates, Car and Street build the larger
 * scene that compares start-up with live creation, and Vector3Comparer gives xUnit a tolerance.
 * The numeric bounds rest on a step of 0.02 s.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.TestSupport;

namespace Kerbside.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Leaving the mass at zero adds no RigidBody, so the box is a static collider such as a floor
    /// or wall; a positive mass makes it a moving body. The position is the box's centre, so a
    /// floor 1 m thick placed at y = -0.5 has its top at y = 0.
    /// </summary>
    private static SceneObject Box(Scene s, string name, Vector3 pos, Vector3 size, float mass = 0f)
    {
        var o = s.Create(name, pos);
        o.AddComponent<BoxCollider>().Size = size;
        if (mass > 0f) o.AddComponent<RigidBody>().Mass = mass;
        return o;
    }

    /// <summary>Looks at a body's centre of mass as it is created, as a vehicle script might.</summary>
    private sealed class CentreWatch : Component
    {
        /// <summary>
        /// Has to be set before the component is added, because OnCreate dereferences it; Car does
        /// so in the object initializer.
        /// </summary>
        public RigidBody? Body;
        public Vector3 Seen;

        protected internal override void OnCreate() => Seen = Body!.CenterOfMass;
    }

    /// <summary>A car-like body, its colliders on the root and on children, then (if asked) a watcher on a child.</summary>
    private static (RigidBody Body, CentreWatch? Watch) Car(Func<string, Vector3, SceneObject> create, float x, bool watched)
    {
        // Objects are made through the delegate, so the same car can be built inside a scene's
        // setup callback or in a scene that is already running.
        var root = create("car", new Vector3(x, 1f, 0f));
        // The body goes on first and its colliders follow, so in a running scene each later
        // collider changes a body that already exists. Properties are set in initializers so that
        // a component is complete when it is attached.
        var body = root.AddComponent(new RigidBody { Mass = 900f });
        root.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4f), Center = new Vector3(0f, 0.3f, 0.2f) });
        root.AddChild("cabin", new Vector3(0f, 0.9f, -0.4f)).AddComponent(new BoxCollider { Size = new Vector3(1.5f, 0.6f, 2f) });
        root.AddChild("sensor", new Vector3(0f, 0.3f, 3f)).AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 1f, 2f) });
        foreach (var side in (ReadOnlySpan<float>)[-0.8f, 0.8f]) root.AddChild("wheel", new Vector3(side, 0f, 1.3f)).AddComponent(new WheelCollider { Radius = 0.3f });
        // Added after the colliders, so by the time its OnCreate reads the centre of mass the
        // whole car has been described. Adding it earlier would let it see a partial body in the
        // live scene.
        var watch = watched ? root.AddChild("watch").AddComponent(new CentreWatch { Body = body }) : null;
        return (body, watch);
    }

    /// <summary>A watched car, a car nobody looks at, then a kerb.</summary>
    private static (RigidBody Watched, CentreWatch Watch, RigidBody Unwatched, BoxCollider Kerb) Street(Func<string, Vector3, SceneObject> create)
    {
        var (watched, watch) = Car(create, 0f, watched: true);
        var (unwatched, _) = Car(create, 6f, watched: false);
        // Made last, so its shape id is expected to come after those of both cars.
        var kerb = create("kerb", new Vector3(3f, 0.1f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.2f, 8f) });
        return (watched, watch!, unwatched, kerb);
    }

    [Fact]
    public void Bodies_whose_colliders_come_in_as_their_scene_starts_are_the_bodies_they_make_one_by_one()
    {
        // As the scene starts: every collider is created in one go.
        (RigidBody Watched, CentreWatch Watch, RigidBody Unwatched, BoxCollider Kerb) started = default;
        // Street runs inside the setup callback here, so its colliders are waiting when the scene
        // starts. The second build, further down, calls the same Street on an active scene, and
        // the two results must match.
        TestEngine.With(s => started = Street((name, at) => s.Create(name, at)));
        // In a running scene: each collider comes in on its own and the body is rebuilt for each.
        var (live, _) = TestEngine.With(_ => { });
        var one = Street((name, at) => live.ActiveScene.Create(name, at));

        // Compared without a tolerance: both routes have to arrive at identical floats for mass,
        // inertia, position and centre of mass, and at the same number of shapes.
        foreach (var (a, b) in (ReadOnlySpan<(RigidBody, RigidBody)>)[(started.Watched!, one.Watched), (started.Unwatched!, one.Unwatched)])
        {
            Assert.Equal(b.CenterOfMass, a.CenterOfMass);
            Assert.Equal((b.Native!.Mass, b.Native.InverseInertia, b.Native.Position, b.Native.Shapes.Count),
                (a.Native!.Mass, a.Native.InverseInertia, a.Native.Position, a.Native.Shapes.Count));
        }
        Assert.Equal(one.Watched.CenterOfMass, started.Watch!.Seen);   // what the watcher saw was the whole body
        // Shapes are made in the same order as when each collider rebuilt its body: the first car's, the second's,
        // the kerb's (pairs between them keep their order).
        ulong First(RigidBody rb) => rb.Native!.Shapes.Min(sh => sh.ShapeId);
        ulong Last(RigidBody rb) => rb.Native!.Shapes.Max(sh => sh.ShapeId);
        // The highest id of one car against the lowest of the next proves that the two ranges do
        // not interleave, which comparing only the first shapes would miss.
        Assert.True(Last(started.Watched!) < First(started.Unwatched!));
        Assert.True(Last(started.Unwatched!) < started.Kerb!.NativeShapes[0].ShapeId);
    }

    /// <summary>
    /// The floor's top is at y = 0 and the crate is a unit cube, so it rests with its centre at
    /// 0.5, give or take 0.03 for contact depth. The early check at 0.4 s shows that it really
    /// fell: free fall at 9.81 m/s² covers about 0.78 m by then, from 3 to about 2.2.
    /// </summary>
    [Fact]
    public void A_body_falls_and_comes_to_rest_on_a_box()
    {
        SceneObject crate = null!;
        var (_, host) = TestEngine.With(s =>
        {
            Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            crate = Box(s, "crate", new Vector3(0, 3, 0), Vector3.One, 50f);
        });
        host.RunFor(0.4f);
        Assert.True(crate.Transform.Position.Y < 2.5f, "it falls");
        host.RunFor(3f);
        var body = crate.GetComponent<RigidBody>()!;
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.53f);
        Assert.True(body.Velocity.Length() < 0.05f, $"at rest, v = {body.Velocity}");
        Assert.InRange(MathF.Abs(crate.Transform.Position.X), 0f, 0.01f);
    }

    [Fact]
    public void The_kinematic_flag_freezes_a_body_and_others_still_collide_with_it()
    {
        SceneObject frozen = null!, falling = null!;
        var (_, host) = TestEngine.With(s =>
        {
            frozen = Box(s, "frozen", new Vector3(0, 5, 0), new Vector3(2, 1, 2), 100f);
            // Set while the scene is still being built, so the body is frozen before the host runs
            // and has no chance to drop.
            frozen.GetComponent<RigidBody>()!.IsKinematic = true;
            falling = Box(s, "falling", new Vector3(0, 7, 0), Vector3.One, 10f);
        });
        // A velocity given to a kinematic body must not move it, hence the exact comparison with
        // its starting position after two seconds.
        frozen.GetComponent<RigidBody>()!.Velocity = new Vector3(3, 0, 0);
        host.RunFor(2f);
        Assert.Equal(new Vector3(0, 5, 0), frozen.Transform.Position);
        // The frozen box is 1 m thick around y = 5, so its top is at 5.5 and the unit cube on it
        // rests at 6.
        Assert.InRange(falling.Transform.Position.Y, 5.95f, 6.05f);

        // Moved on purpose, it sweeps there and carries what rests on it.
        for (int i = 1; i <= 50; i++)
        {
            // Each target is worked out from i and not added to the last position, so rounding
            // does not build up: 50 steps of 0.02 m end at x = 1. The load is moved only by
            // contact, so its range allows it to lag a little behind.
            frozen.GetComponent<RigidBody>()!.MovePosition(new Vector3(0.02f * i, 5, 0));
            host.Step(1);
        }
        Assert.Equal(1f, frozen.Transform.Position.X, 3);
        Assert.InRange(falling.Transform.Position.X, 0.8f, 1.05f);

        // Clearing the flag gives the body back to gravity. Half a second of free fall is about
        // 1.2 m, well past the 0.5 m that the assert asks for.
        frozen.GetComponent<RigidBody>()!.IsKinematic = false;
        host.RunFor(0.5f);
        Assert.True(frozen.Transform.Position.Y < 4.5f, "released, it falls");
    }

    /// <summary>
    /// Force and Acceleration are spread over the step, so they are multiplied by 0.02; Impulse and
    /// VelocityChange act whole. Only Force and Impulse are divided by the mass: 400 / 4 * 0.02 = 2
    /// and 8 / 4 = 2, while 50 * 0.02 = 1 and 3 stays 3.
    /// </summary>
    public static TheoryData<ForceMode, float, float> Modes => new()
    {
        // mode, amount along x, expected change of velocity for a 4 kg body over one 0.02 s step
        { ForceMode.Force, 400f, 400f / 4f * 0.02f },
        { ForceMode.Acceleration, 50f, 50f * 0.02f },
        { ForceMode.Impulse, 8f, 2f },
        { ForceMode.VelocityChange, 3f, 3f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Forces_act_in_their_mode(ForceMode mode, float amount, float expectedDv)
    {
        RigidBody body = null!;
        var (engine, host) = TestEngine.With(s =>
        {
            var o = Box(s, "b", new Vector3(0, 10, 0), Vector3.One, 4f);
            body = o.GetComponent<RigidBody>()!;
            // Gravity is off, and there is no floor to touch, so the added force alone changes the
            // velocity.
            body.UseGravity = false;
            body.AngularDrag = 0f;
        });
        host.Step(1);
        body.AddForce(new Vector3(amount, 0, 0), mode);
        host.Step(1);
        Assert.Equal(expectedDv, body.Velocity.X, 3);
        // Three more steps without a new call: a force that was kept would go on raising the
        // velocity, to four times the expected value.
        host.Step(3);
        Assert.Equal(expectedDv, body.Velocity.X, 3);   // a force lasts one step only
        _ = engine;
    }

    [Fact]
    public void A_force_at_a_point_off_centre_also_turns_the_body()
    {
        RigidBody body = null!;
        var (_, host) = TestEngine.With(s =>
        {
            body = Box(s, "b", new Vector3(0, 10, 0), Vector3.One, 1f).GetComponent<RigidBody>()!;
            body.UseGravity = false;
        });
        host.Step(1);
        // The lever arm from the centre is (0.5, 0, 0) and the impulse (0, 0, 1), so their cross
        // product is (0, -0.5, 0) and the spin about y is negative. No step follows, so the
        // impulse has to show in both velocities at once.
        body.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 10, 0), ForceMode.Impulse);
        Assert.Equal(1f, body.Velocity.Z, 3);
        Assert.True(body.AngularVelocity.Y < -0.5f, $"turns left about y, w = {body.AngularVelocity}");
    }

    [Fact]
    public void A_sleeping_body_wakes_for_a_force()
    {
        RigidBody body = null!;
        var (_, host) = TestEngine.With(s =>
        {
            Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            body = Box(s, "crate", new Vector3(0, 0.5f, 0), Vector3.One, 10f).GetComponent<RigidBody>()!;
        });
        host.RunFor(3f);
        // Guards the premise: if the crate were still awake, the rest of the test would say
        // nothing about waking.
        Assert.True(body.IsSleeping);
        // 25000 N on 10 kg for one 0.02 s step is worth 50 m/s, so friction with the floor cannot
        // hide the push and 1 m/s is a loose bound.
        body.AddForce(new Vector3(0, 0, 500f * 50f), ForceMode.Force);
        host.Step(1);
        Assert.True(body.Velocity.Z > 1f, $"v = {body.Velocity}");
    }

    [Fact]
    public void Setting_the_centre_of_mass_moves_neither_the_colliders_nor_the_object()
    {
        RigidBody body = null!;
        SceneObject o = null!;
        var (_, host) = TestEngine.With(s =>
        {
            Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            o = Box(s, "crate", new Vector3(0, 0.5f, 0), Vector3.One, 10f);
            body = o.GetComponent<RigidBody>()!;
        });
        host.RunFor(1f);
        // The new centre stays inside the crate's half extent of 0.5 on every axis and over its
        // base, so the crate should stand as before and not tip.
        body.CenterOfMass = new Vector3(0, -0.4f, 0.3f);
        host.RunFor(1f);
        Assert.Equal(new Vector3(0, -0.4f, 0.3f), body.CenterOfMass);
        Assert.InRange(o.Transform.Position.Y, 0.48f, 0.52f);
        // The local offset is added without turning it, which is valid only because the crate
        // stays upright and unrotated.
        Assert.True(Vector3.Distance(body.WorldCenterOfMass, o.Transform.Position + new Vector3(0, -0.4f, 0.3f)) < 0.01f);
    }

    [Fact]
    public void Colliders_on_child_objects_belong_to_the_body_above_them()
    {
        RigidBody body = null!;
        SceneObject car = null!;
        var (engine, host) = TestEngine.With(s =>
        {
            Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            car = s.Create("car", new Vector3(0, 2, 0));
            body = car.AddComponent<RigidBody>();
            body.Mass = 100f;
            car.AddChild("left", new Vector3(-1, 0, 0)).AddComponent<BoxCollider>();
            car.AddChild("right", new Vector3(1, 0, 0)).AddComponent<BoxCollider>();
        });
        // The two child boxes have a body above them, so they must not be counted as static
        // colliders.
        Assert.Equal(1, engine.ActiveScene.Physics.StaticColliderCount);   // the floor only
        host.RunFor(2f);
        Assert.InRange(car.Transform.Position.Y, 0.47f, 0.53f);
        // The child's local x of -1 carries through to the world because the car stands at x = 0
        // and lands level; the comparer allows 2 cm in all.
        Assert.Equal(new Vector3(-1, car.Transform.Position.Y, 0), car.FindChild("left")!.Transform.Position, new Vector3Comparer(0.02f));
    }

    /// <summary>
    /// At 80 m/s a body covers 1.6 m in a 0.02 s step, while the wall is 0.3 m thick. The 0.5 m
    /// body could jump from one side to the other, since body and wall together span only 0.8 m,
    /// and this case runs with ContinuousCollision off.
    /// </summary>
    [Theory]
    [InlineData(80f, 4f, true)]
    [InlineData(80f, 4f, false)]
    [InlineData(80f, 0.5f, false)]
    public void A_fast_body_does_not_pass_through_a_thin_wall(float speed, float length, bool continuous)
    {
        SceneObject bullet = null!;
        var (_, host) = TestEngine.With(s =>
        {
            Box(s, "wall", new Vector3(0, 0, 10), new Vector3(10, 10, 0.3f));
            bullet = Box(s, "car", new Vector3(0, 0, 0), new Vector3(1.8f, 1.2f, length), 1200f);
            var rb = bullet.GetComponent<RigidBody>()!;
            rb.UseGravity = false;
            rb.ContinuousCollision = continuous;
            rb.Velocity = new Vector3(0, 0, speed);
        });
        host.RunFor(1f);
        // The bound lets the front reach z = 10.1, just short of the wall's far face at 10.15. For
        // a length of 4 the centre must stay below 8.1. Bouncing back also passes, as only the far
        // side is checked.
        Assert.True(bullet.Transform.Position.Z < 10f - length / 2f + 0.1f, $"z = {bullet.Transform.Position.Z}");
    }

    [Fact]
    public void Moving_the_transform_places_the_body_there()
    {
        SceneObject crate = null!;
        var (_, host) = TestEngine.With(s =>
        {
            Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            crate = Box(s, "crate", new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        });
        host.RunFor(1f);
        // Written to the transform after the body has settled; the simulation has to take the new
        // pose over and not restore its own. The target is above the 40 m floor, so the crate can
        // land again from y = 3.
        crate.Transform.Position = new Vector3(10, 3, 5);
        crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        host.Step(1);
        Assert.Equal(10f, crate.Transform.Position.X, 3);
        Assert.Equal(5f, crate.Transform.Position.Z, 3);
        host.RunFor(2f);
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.53f);
        Assert.Equal(10f, crate.Transform.Position.X, 2);
    }

    [Fact]
    public void A_disabled_body_leaves_its_colliders_static_and_comes_back_where_it_was()
    {
        SceneObject crate = null!;
        PhysicsWorld world = null!;
        var (engine, host) = TestEngine.With(s =>
        {
            crate = Box(s, "crate", new Vector3(0, 5, 0), Vector3.One, 10f);
        });
        world = engine.ActiveScene.Physics;
        host.RunFor(0.3f);
        var body = crate.GetComponent<RigidBody>()!;
        // Remembered before disabling, because enabling the body again must give back this speed
        // and not start the fall from rest.
        float fallSpeed = body.Velocity.Y;
        body.Enabled = false;
        // Without its body the collider still exists, so the counts swap from one body and no
        // statics to the reverse, and swap back below.
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(1, world.StaticColliderCount);
        float y = crate.Transform.Position.Y;
        host.RunFor(0.5f);
        Assert.Equal(y, crate.Transform.Position.Y);
        // The ray still meets the crate from above, but the hit names no body, which shows that
        // the shape is now part of the static world.
        Assert.True(world.RayCast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out var hit) && hit.Body == null);

        body.Enabled = true;
        Assert.Equal(1, world.BodyCount);
        Assert.Equal(0, world.StaticColliderCount);
        Assert.Equal(fallSpeed, body.Velocity.Y, 3);
        host.Step(1);
        Assert.True(crate.Transform.Position.Y < y);
    }

    /// <summary>
    /// Sets up the engine by hand because two scenes must be registered before either is loaded.
    /// Both are built alike, so a count of 2 (the rig and the crate) shows that bodies of the first
    /// scene were not carried over.
    /// </summary>
    [Fact]
    public void Loading_another_scene_lets_the_old_world_go()
    {
        var engine = new Kerbside.Engine.Hosting.GameEngine();
        engine.Log.WriteToConsole = false;
        for (int i = 0; i < 2; i++)
        {
            engine.Scenes.Register(i, $"s{i}", s =>
            {
                WheelRig.BuildGround(s);
                WheelRig.Build(s, new Vector3(0, 2, 0));
                Box(s, "crate", new Vector3(5, 3, 0), Vector3.One, 10f);
            });
        }
        var host = new Kerbside.Engine.Hosting.HeadlessHost(engine, 0.02f);
        engine.Scenes.LoadNow(0);
        host.RunFor(1f);
        var first = engine.ActiveScene;
        engine.Scenes.LoadNow(1);
        host.RunFor(1f);
        Assert.NotSame(first, engine.ActiveScene);
        Assert.Equal(2, engine.ActiveScene.Physics.BodyCount);
        engine.Dispose();
    }

    [Fact]
    public void The_pose_before_and_after_the_last_step_is_kept_for_drawing()
    {
        RigidBody body = null!;
        var (_, host) = TestEngine.With(s =>
        {
            body = Box(s, "b", Vector3.Zero, Vector3.One, 1f).GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.Velocity = new Vector3(1, 0, 0);
        });
        host.Step(3);
        // At 1 m/s one step is 0.02 m, so the previous and current positions differ by that much,
        // and the halfway pose lies 0.01 m past the previous one.
        Assert.Equal(0.02f, body.Position.X - body.PreviousPosition.X, 3);
        body.GetInterpolatedPose(0.5f, out var mid, out _);
        Assert.Equal(body.PreviousPosition.X + 0.01f, mid.X, 3);

        // A child is drawn moved along with its body.
        var child = body.Object.AddChild("mirror", new Vector3(0, 1, 0));
        // The child has no body of its own, so its drawn place comes from the body above it: at
        // 0.5 it trails its current place by 0.01 m, and at 1 it coincides with it.
        var drawn = RigidBody.InterpolatedWorld(child.Transform, 0.5f).Translation;
        Assert.Equal(child.Transform.Position.X - 0.01f, drawn.X, 3);
        Assert.Equal(child.Transform.Position.Y, drawn.Y, 3);
        Assert.Equal(child.Transform.Position.X, RigidBody.InterpolatedWorld(child.Transform, 1f).Translation.X, 4);
    }

    /// <summary>
    /// The height is half the shape's vertical extent: 0.5 for the default box and sphere, the 0.3
    /// radius for the capsule on its side, and 1 for the default capsule standing up.
    /// </summary>
    public static TheoryData<string, float> RestingShapes => new()
    {
        { "box", 0.5f }, { "sphere", 0.5f }, { "capsule lying", 0.3f }, { "capsule upright", 1f },
    };

    [Theory]
    [MemberData(nameof(RestingShapes))]
    public void Each_shape_comes_to_rest_on_its_own_extent(string shape, float restHeight)
    {
        SceneObject o = null!;
        var (_, host) = TestEngine.With(s =>
        {
            Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            o = s.Create(shape, new Vector3(0, 2, 0));
            switch (shape)
            {
                case "box": o.AddComponent<BoxCollider>(); break;
                case "sphere": o.AddComponent<SphereCollider>(); break;
                case "capsule lying":
                    var c = o.AddComponent<CapsuleCollider>();
                    c.Radius = 0.3f; c.Height = 2f; c.Direction = 2;
                    break;
                default:
                    o.AddComponent<CapsuleCollider>();
                    break;
            }
            // Added after the collider, the reverse of the order used in Car, so a body must also
            // pick up colliders that were there before it.
            o.AddComponent<RigidBody>().Mass = 5f;
        });
        host.RunFor(3f);
        Assert.InRange(o.Transform.Position.Y, restHeight - 0.03f, restHeight + 0.03f);
    }
}

/// <summary>
/// Lets Assert.Equal treat two vectors as equal when they are at most the tolerance apart, measured
/// as a distance and not per axis.
/// </summary>
internal sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;

    public Vector3Comparer(float tolerance) => _tolerance = tolerance;

    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;

    /// <summary>
    /// Vectors that differ slightly can count as equal, and equal values must share a hash code, so
    /// a constant is the one choice that holds for any tolerance.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
