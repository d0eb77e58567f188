using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Tests.Physics;

public class EventTests
{
    private static SceneObject Trigger(Scene s, Vector3 pos, Vector3 size)
    {
        var zone = s.Create("zone", pos);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        zone.AddComponent<PhysicsProbe>();
        return zone;
    }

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
        host.RunFor(3f);
        var z = zone.GetComponent<PhysicsProbe>()!;
        var b = ball.GetComponent<PhysicsProbe>()!;
        Assert.Equal(new[] { "enter ball", "exit ball" }, z.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, b.Events);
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
        engine.Scenes.Register(1, "elsewhere", _ => { });
        host.Step(2);
        var z = zone.GetComponent<PhysicsProbe>()!;
        Assert.Equal(new[] { "enter ball" }, z.Events);
        switch (how)
        {
            case Leave.SwitchedOff: ball.SetActive(false); break;
            case Leave.Destroyed: ball.Destroy(); break;
            case Leave.ColliderDisabled: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case Leave.SceneUnloaded: engine.Scenes.Load(1); break;
        }
        host.Step(3);
        Assert.Equal(new[] { "enter ball", "exit ball" }, z.Events);
    }

    public static TheoryData<string, float, bool> Corners => new()
    {
        // what sits beside a 2 m trigger cube turned 45° about y (its corner reaches 1.414 along x), where, inside?
        { "sphere", 1.8f, true }, { "sphere", 2.0f, false },
        { "box", 1.85f, true }, { "box", 1.95f, false },
        { "turned box", 2.05f, true }, { "turned box", 2.2f, false },
        { "capsule", 1.8f, true }, { "capsule", 2.0f, false },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Trigger_overlaps_follow_the_real_shapes(string shape, float x, bool inside)
    {
        SceneObject zone = null!;
        var (_, host) = TestEngine.With(s =>
        {
            zone = Trigger(s, Vector3.Zero, new Vector3(2, 2, 2));
            zone.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f);
            var o = s.Create("thing", new Vector3(x, 0, 0));
            switch (shape)
            {
                case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
                case "box": o.AddComponent<BoxCollider>(); break;
                case "turned box":
                    o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f);
                    o.AddComponent<BoxCollider>();
                    break;
                default:
                    var c = o.AddComponent<CapsuleCollider>();
                    c.Radius = 0.5f; c.Height = 2f;
                    break;
            }
            var rb = o.AddComponent<RigidBody>();
            rb.UseGravity = false;
        });
        host.Step(3);
        Assert.Equal(inside ? 1 : 0, zone.GetComponent<PhysicsProbe>()!.Enters);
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
            zone = Trigger(s, new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            var o = s.Create("crate", new Vector3(0, 0.5f, 0));
            o.AddComponent<BoxCollider>();
            crate = o.AddComponent<RigidBody>();
        });
        host.RunFor(4f);
        Assert.True(crate.IsSleeping);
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
        host.RunFor(1f);
        var pa = a.GetComponent<PhysicsProbe>()!;
        var pb = b.GetComponent<PhysicsProbe>()!;
        Assert.Equal(1, pa.Begins);
        Assert.Equal(1, pb.Begins);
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
        host.RunFor(2f);
        var carProbe = car.GetComponent<PhysicsProbe>()!;
        var wallProbe = wall.GetComponent<PhysicsProbe>()!;
        Assert.Equal(1, carProbe.Begins);
        Assert.Equal(1, wallProbe.Begins);
        Assert.Equal("begin wall", carProbe.Events[0]);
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
        Assert.Equal(10 - p.BeginFrame, p.Helds);
    }
}
