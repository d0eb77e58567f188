/*
 * Checks wheel colliders by driving a four-wheeled test rig over ground, decks, plates and slopes
 * and measuring how the car moves. Rig builds the standard scene, and tests that need other ground
 * call TestEngine.With and WheelRig.Build themselves. Control then alternates between rig.Drive,
 * which sets torques and steering, and the host, which advances time; results are read from the
 * car's transform, its body and each wheel's ground hit. Manoeuvres and Cars run a whole scenario
 * and return its outcome, so two runs can be compared. The car starts out facing +z, and step
 * counts assume 0.02 s a step.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.TestSupport;
using Xunit.Abstractions;

namespace Kerbside.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// Receives measured values, so that a failing bound can be judged against the numbers of that
    /// run.
    /// </summary>
    private readonly ITestOutputHelper _out;

    public WheelColliderTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// By default the car is placed at its resting height, so a test begins close to equilibrium; a
    /// greater height gives a drop. The rig is assigned inside the callback and is valid once With
    /// returns.
    /// </summary>
    private static (GameEngine engine, HeadlessHost host, WheelRig rig) Rig(float height = WheelRig.RestHeight, float ground = 400f)
    {
        WheelRig rig = null!;
        var (engine, host) = TestEngine.With(s =>
        {
            WheelRig.BuildGround(s, ground);
            rig = WheelRig.Build(s, new Vector3(0, height, 0));
        });
        return (engine, host, rig);
    }

    [Fact]
    public void At_rest_the_rig_stops_bouncing_within_a_second_and_stays_put()
    {
        var (_, host, rig) = Rig();
        // Taken before the first second of settling, so the drift measured at the end covers the
        // whole 61 s and includes any sideways shift while the springs settle.
        var start = rig.Car.Transform.Position;
        host.RunFor(1f);
        float worst = 0f;
        // Fifty steps make one second. The largest vertical speed is kept, since a single sample
        // could fall on a turning point of the bounce, where the speed is near zero.
        for (int i = 0; i < 50; i++)
        {
            host.Step(1);
            worst = MathF.Max(worst, MathF.Abs(rig.Body.Velocity.Y));
        }
        Assert.True(worst < 0.02f, $"still bouncing at {worst} m/s");
        host.RunFor(59f);
        var end = rig.Car.Transform.Position;
        var drift = new Vector2(end.X - start.X, end.Z - start.Z).Length();
        _out.WriteLine($"drift {drift} m, height {end.Y}");
        Assert.True(drift < 0.01f, $"drifted {drift} m");
        Assert.Equal(4, rig.GroundedCount);
        Assert.InRange(end.Y, WheelRig.RestHeight - 0.05f, WheelRig.RestHeight + 0.05f);
    }

    [Fact]
    public void Wheels_stand_on_a_moving_deck_and_ride_along_with_it()
    {
        WheelRig rig = null!;
        RigidBody deck = null!;
        var (_, host) = TestEngine.With(s =>
        {
            WheelRig.BuildGround(s);
            var o = s.Create("deck", new Vector3(0, 0.5f, 0));
            deck = o.AddComponent<RigidBody>();
            deck.Mass = 5000f;
            deck.IsKinematic = true;
            o.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 10);
            // The deck is 1 m thick around y = 0.5, so its top is at y = 1 and the car starts one
            // resting height above that.
            rig = WheelRig.Build(s, new Vector3(0, 1f + WheelRig.RestHeight, 0));
        });
        host.RunFor(0.5f);
        Assert.Equal(4, rig.GroundedCount);
        // When the wheel has no ground hit the expression gives null, so the assert fails instead
        // of reading an unset hit.
        Assert.Same(deck.Object, rig.Wheels[0].GetGroundHit(out var hit) ? hit.Collider.Object : null);

        // The deck slides sideways at 1 m/s; the tyres carry the car with it, on its wheels.
        rig.Body.WakeUp();
        // The deck moves 0.02 m a step, 2 m in 100 steps. It starts at full speed, while the car
        // has to be brought up to speed by its tyres, so the car may end up to 0.3 m behind.
        for (int i = 1; i <= 100; i++)
        {
            deck.MovePosition(new Vector3(0.02f * i, 0.5f, 0));
            host.Step(1);
        }
        var p = rig.Car.Transform.Position;
        _out.WriteLine($"deck x {deck.Object.Transform.Position.X}, car {p}");
        Assert.Equal(4, rig.GroundedCount);
        Assert.InRange(p.X, 1.7f, 2.1f);
        Assert.InRange(p.Y, 1f + WheelRig.RestHeight - 0.05f, 1f + WheelRig.RestHeight + 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Where_two_plates_lie_at_the_same_height_the_wheels_stand_on_the_one_made_first(bool stripFirst)
    {
        // A wide plate under the whole car and a strip under its right wheels only, their tops level. The car
        // straddles x = 0, where ground is filed in two columns, so the wide plate is met first from the left.
        WheelRig rig = null!;
        var (_, host) = TestEngine.With(s =>
        {
            WheelRig.BuildGround(s);
            // Spans x from 0.1 to 3.1 with its top at y = 0.2, so it lies under the right wheels
            // alone; the wide plate spans -3 to 3 with its top at the same height.
            void Strip() => s.Create("strip", new Vector3(1.6f, 0.1f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(3f, 0.2f, 10f) });
            void Wide() => s.Create("wide", new Vector3(0f, 0.1f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(6f, 0.2f, 10f) });
            // Only the order of creation differs between the two cases. The ray distance to both
            // plates is equal, so that order has to settle which one is reported.
            if (stripFirst) { Strip(); Wide(); }
            else { Wide(); Strip(); }
            rig = WheelRig.Build(s, new Vector3(0, 0.2f + WheelRig.RestHeight, 0));
        });
        host.RunFor(0.5f);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(rig.Wheels[i].GetGroundHit(out var hit), $"wheel {i} in the air");
            bool right = rig.Wheels[i].Transform.LocalPosition.X > 0f;
            // The left wheels have only the wide plate below them in either case. The right wheels
            // have both, so they report the strip just when it was made first.
            Assert.Equal(right && stripFirst ? "strip" : "wide", hit.Collider.Object.Name);
        }
    }

    [Fact]
    public void Ground_turned_a_quarter_round_about_the_vertical_carries_the_wheels_just_as_unturned_ground()
    {
        // The same square slab twice, off the origin: once unturned (its rays are only moved into the slab's
        // frame), once turned 90° about the vertical (turned into the frame and back). The wheels must not tell.
        WheelHit[] Settle(float yawDegrees)
        {
            WheelRig rig = null!;
            var (_, host) = TestEngine.With(s =>
            {
                // The slab is 1.5 m thick around y = -0.75, which puts its top at y = 0. It is
                // square, so a quarter turn about its own centre covers the same area, and any
                // difference must come from the change of frame.
                var ground = s.Create("slab", new Vector3(3f, -0.75f, -2f));
                ground.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, 0f);
                ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1.5f, 40f);
                // The car is set off centre and turned by 20°, so its wheels line up with neither
                // the slab's axes nor its middle, and a swapped or mirrored axis would show in the
                // hit points.
                rig = WheelRig.Build(s, new Vector3(0.4f, WheelRig.RestHeight, 0.3f), yawDegrees: 20f);
            });
            host.RunFor(1f);
            var hits = new WheelHit[4];
            for (int i = 0; i < 4; i++) Assert.True(rig.Wheels[i].GetGroundHit(out hits[i]), $"wheel {i} in the air");
            return hits;
        }

        var unturned = Settle(0f);
        var turned = Settle(90f);
        for (int i = 0; i < 4; i++)
        {
            _out.WriteLine($"wheel {i}: {unturned[i].Point} / {turned[i].Point}, force {unturned[i].Force} / {turned[i].Force}");
            // Anchors the unturned run to the known top at y = 0; without it, two runs that were
            // wrong in the same way would still agree.
            Assert.InRange(unturned[i].Point.Y, -1e-4f, 1e-4f);
            Assert.True(Vector3.Distance(unturned[i].Point, turned[i].Point) < 1e-3f, $"wheel {i}: {unturned[i].Point} vs {turned[i].Point}");
            Assert.True(Vector3.Distance(unturned[i].Normal, Vector3.UnitY) < 1e-5f, $"wheel {i} normal {unturned[i].Normal}");
            Assert.True(Vector3.Distance(turned[i].Normal, Vector3.UnitY) < 1e-5f, $"wheel {i} normal {turned[i].Normal}");
            Assert.InRange(turned[i].Force, unturned[i].Force - 1f, unturned[i].Force + 1f);
        }
    }

    [Fact]
    public void Motor_torque_drives_it_forward_and_brake_torque_stops_it()
    {
        var (_, host, rig) = Rig();
        host.RunFor(0.5f);
        rig.Drive(motorTorque: 600f);
        host.RunFor(4f);
        var v = rig.Body.Velocity;
        _out.WriteLine($"after 4 s: v {v}, z {rig.Car.Transform.Position.Z}, rpm {rig.Wheels[0].Rpm}");
        Assert.True(v.Z > 3f, $"v = {v}");
        Assert.True(MathF.Abs(v.X) < 0.1f, $"goes straight, v = {v}");
        // Speed over the 0.4 m radius gives radians per second, and 60 / 2π turns that into
        // revolutions per minute: 3 m/s is 7.5 rad/s, or about 72 rpm. The 10% either way leaves
        // room for tyre slip.
        float expectedRpm = v.Z / 0.4f * 60f / (2f * MathF.PI);
        Assert.InRange(rig.Wheels[0].Rpm, expectedRpm * 0.9f, expectedRpm * 1.1f);

        rig.Drive(motorTorque: 0f, brakeTorque: 8000f);
        host.RunFor(4f);
        _out.WriteLine($"braked: v {rig.Body.Velocity}, rpm {rig.Wheels[0].Rpm}");
        Assert.True(rig.Body.Velocity.Length() < 0.05f, $"v = {rig.Body.Velocity}");
        var z = rig.Car.Transform.Position.Z;
        // Two more seconds under the brakes: a speed that is merely low could still creep, so the
        // distance covered is checked as well.
        host.RunFor(2f);
        Assert.True(MathF.Abs(rig.Car.Transform.Position.Z - z) < 0.01f, "held by the brakes");
    }

    [Theory]
    [InlineData(20f, 1f)]
    [InlineData(-20f, -1f)]
    public void A_positive_steer_angle_turns_right(float steer, float sign)
    {
        var (_, host, rig) = Rig();
        host.RunFor(0.5f);
        rig.Drive(motorTorque: 600f);
        host.RunFor(2f);
        rig.Drive(motorTorque: 300f, steerDegrees: steer);
        host.RunFor(2f);
        var forward = rig.Car.Transform.Forward;
        _out.WriteLine($"heading {forward}, yaw rate {rig.Body.AngularVelocity.Y}, pos {rig.Car.Transform.Position}");
        // Multiplying by the sign lets one assert serve both directions. With forward starting at
        // +z, an x part above 0.3 means a heading turned by more than about 17° to the steered
        // side.
        Assert.True(sign * forward.X > 0.3f, $"forward = {forward}");
        Assert.True(sign * rig.Car.Transform.Position.X > 0.5f);
    }

    /// <summary>Height, forward speed and yaw rate of a rig driven through a set of manoeuvres, sampled after each.</summary>
    private static List<(string What, float Height, float Speed, float Yaw)> Manoeuvres(bool oncePerStep)
    {
        // Starts 0.3 m above the resting height, so the first mark also compares how the springs
        // take a landing.
        var (_, host, rig) = Rig(height: WheelRig.RestHeight + 0.3f);
        // Chosen for all wheels before the host is run, so the whole sequence from the drop
        // onwards uses a single model.
        foreach (var w in rig.Wheels) w.OncePerStep = oncePerStep;
        var marks = new List<(string, float, float, float)>();
        // The speed is the part of the velocity along the car's nose, so sliding sideways does not
        // count and rolling backwards is negative.
        void Mark(string what) => marks.Add((what, rig.Car.Transform.Position.Y, Vector3.Dot(rig.Body.Velocity, rig.Car.Transform.Forward), rig.Body.AngularVelocity.Y));
        host.RunFor(2f);
        Mark("dropped and settled");
        // The manoeuvres follow on from one another without a reset, so a difference in one
        // carries over into the next. Their order also fixes the indices the caller uses: 1 is
        // driven, 2 is turning.
        rig.Drive(motorTorque: 600f);
        host.RunFor(3f);
        Mark("driven");
        rig.Drive(motorTorque: 300f, steerDegrees: 15f);
        host.RunFor(1.5f);
        Mark("turning");
        rig.Drive(motorTorque: 0f, brakeTorque: 8000f);
        host.RunFor(3f);
        Mark("braked");
        return marks;
    }

    [Fact]
    public void Wheels_that_push_once_a_step_stand_drive_turn_and_brake_as_the_full_model_does()
    {
        var full = Manoeuvres(oncePerStep: false);
        var once = Manoeuvres(oncePerStep: true);
        for (int i = 0; i < full.Count; i++)
        {
            _out.WriteLine($"{full[i].What}: full {full[i]}, once a step {once[i]}");
            Assert.InRange(once[i].Height, full[i].Height - 0.01f, full[i].Height + 0.01f);
            // A fixed margin plus a share of the value: at 10 m/s the speeds may differ by 0.35
            // m/s, and at a standstill by 0.05, where a pure percentage would leave no room at
            // all.
            Assert.InRange(once[i].Speed, full[i].Speed - 0.05f - 0.03f * MathF.Abs(full[i].Speed), full[i].Speed + 0.05f + 0.03f * MathF.Abs(full[i].Speed));
            Assert.InRange(once[i].Yaw, full[i].Yaw - 0.02f - 0.1f * MathF.Abs(full[i].Yaw), full[i].Yaw + 0.02f + 0.1f * MathF.Abs(full[i].Yaw));
        }
        // Guards against an empty agreement: two cars that both stood still would pass each
        // comparison above.
        Assert.True(full[1].Speed > 3f && full[2].Yaw > 0.3f, "the manoeuvres drive and turn");
    }

    [Fact]
    public void Dropped_from_two_metres_it_settles_on_all_four_wheels()
    {
        var (_, host, rig) = Rig(height: 2f + WheelRig.RestHeight);
        bool finite = true;
        for (int i = 0; i < 200; i++)
        {
            host.Step(1);
            var p = rig.Car.Transform.Position;
            var q = rig.Car.Transform.Rotation;
            // A NaN or an infinity in any component makes the sum non-finite, so one check covers
            // them all. The &= keeps an early failure even if later steps look normal.
            finite &= float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W);
            foreach (var w in rig.Wheels)
            {
                // The wheel's pose is computed apart from the body's, so it is tested for bad
                // values on its own.
                w.GetWorldPose(out var wp, out var wq);
                finite &= float.IsFinite(wp.X + wp.Y + wp.Z + wq.W + w.Rpm);
            }
        }
        Assert.True(finite, "no NaN anywhere");
        Assert.Equal(4, rig.GroundedCount);
        Assert.InRange(rig.Car.Transform.Position.Y, WheelRig.RestHeight - 0.05f, WheelRig.RestHeight + 0.05f);
        // A cosine above 0.999 means the car's up axis is within about 2.6° of vertical, which
        // rules out a car that has come to rest tilted.
        Assert.True(Vector3.Dot(rig.Car.Transform.Up, Vector3.UnitY) > 0.999f, "level");
        Assert.True(rig.Body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Driving_straight_it_keeps_its_heading()
    {
        // The larger ground leaves room for the run: rising evenly from rest to 30 m/s over 15 s
        // already covers 225 m.
        var (_, host, rig) = Rig(ground: 2000f);
        rig.Drive(motorTorque: 2000f);
        host.RunFor(15f);
        var f = rig.Car.Transform.Forward;
        // With x first and z second the angle is zero along +z and grows towards +x, so it reads
        // directly as the deviation from the starting heading.
        float yawDegrees = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        Assert.True(rig.Body.Velocity.Z > 30f);
        Assert.InRange(yawDegrees, -0.1f, 0.1f);
        Assert.InRange(rig.Car.Transform.Position.X, -0.2f, 0.2f);
    }

    /// <summary>The car's own stiffness in normal driving is 2 / 1.5; the handbrake locks the rear wheels.</summary>
    [Fact]
    public void It_grips_in_a_turn_slides_under_the_handbrake_and_recovers()
    {
        var (_, host, rig) = Rig();
        rig.SetStiffness(2f / 1.5f);
        rig.Drive(motorTorque: 1500f);
        host.RunFor(3f);
        rig.Drive(motorTorque: 600f, steerDegrees: 15f);
        host.RunFor(1.5f);
        rig.Wheels[2].GetGroundHit(out var rear);
        // Kept as the yaw rate of a gripping turn; the handbrake phase is judged against it and
        // not against a fixed number.
        float turning = rig.Body.AngularVelocity.Y;
        _out.WriteLine($"turn: yaw rate {turning}, rear slip {rear.SidewaysSlip}, speed {rig.Body.Velocity.Length()}");
        Assert.True(turning > 0.3f, "turns right");
        Assert.True(MathF.Abs(rear.SidewaysSlip) < 0.5f, "the rear grips");

        // Only wheels 2 and 3, the rear pair, are changed. The front keeps its steering angle of
        // 15° from the last Drive call, so the car is still turning when the rear lets go.
        for (int i = 2; i < 4; i++)
        {
            rig.Wheels[i].MotorTorque = 0f;
            rig.Wheels[i].BrakeTorque = 8000f;
        }
        // Peaks are taken over 50 steps, one second, because the slide rises and fades. Slip
        // counts in either direction, but yaw only to the right, the way the car is already
        // turning.
        float peakSlip = 0f, peakYaw = 0f;
        for (int i = 0; i < 50; i++)
        {
            host.Step(1);
            rig.Wheels[2].GetGroundHit(out rear);
            peakSlip = MathF.Max(peakSlip, MathF.Abs(rear.SidewaysSlip));
            peakYaw = MathF.Max(peakYaw, rig.Body.AngularVelocity.Y);
        }
        _out.WriteLine($"handbrake: peak yaw rate {peakYaw}, peak rear slip {peakSlip}, rear rpm {rig.Wheels[2].Rpm}");
        Assert.True(peakSlip > 2f, "the rear slides");
        Assert.True(peakYaw > 1.3f * turning, "and swings round");

        // Names neither steering nor brakes, and the asserts below depend on that straightening
        // the front wheels and freeing the rear ones: the yaw rate has to fall to nearly zero
        // within 3 s.
        rig.Drive(motorTorque: 600f);
        host.RunFor(3f);
        rig.Wheels[2].GetGroundHit(out rear);
        _out.WriteLine($"recovered: yaw rate {rig.Body.AngularVelocity.Y}, rear slip {rear.SidewaysSlip}");
        Assert.InRange(rig.Body.AngularVelocity.Y, -0.05f, 0.05f);
        Assert.InRange(rear.SidewaysSlip, -0.2f, 0.2f);
        Assert.Equal(4, rig.GroundedCount);
    }

    [Theory]
    [InlineData(8000f, true)]
    [InlineData(0f, false)]
    public void On_a_slope_the_brakes_hold_it_and_without_them_it_rolls_down(float brake, bool holds)
    {
        WheelRig rig = null!;
        // A negative pitch of 10° lifts the +z end, so a car that is free to roll goes towards -z.
        var slope = Quaternion.CreateFromYawPitchRoll(0f, -10f * MathF.PI / 180f, 0f);   // rising towards +z
        var (_, host) = TestEngine.With(s =>
        {
            var ground = s.Create("hill", Vector3.Zero);
            ground.Transform.Rotation = slope;
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
            ground.AddComponent<BoxCollider>().Center = Vector3.Zero;
            var up = Vector3.Transform(Vector3.UnitY, slope);
            // Placed along the slope's normal, half the slab's 1 m thickness plus the resting
            // height from its centre, and then turned to match, so all four wheels meet the hill
            // together.
            rig = WheelRig.Build(s, up * (0.5f + WheelRig.RestHeight));
            rig.Car.Transform.Rotation = slope;
        });
        rig.Drive(motorTorque: 0f, brakeTorque: brake);
        // One second to settle on the springs before the start is recorded; otherwise that
        // movement would be counted as creep against the 0.01 m limit.
        host.RunFor(1f);
        var start = rig.Car.Transform.Position;
        host.RunFor(5f);
        float moved = Vector3.Distance(rig.Car.Transform.Position, start);
        _out.WriteLine($"brake {brake}: moved {moved} m, v {rig.Body.Velocity}");
        if (holds) Assert.True(moved < 0.01f, $"crept {moved} m");
        else Assert.True(rig.Car.Transform.Position.Z < start.Z - 2f, "rolls backwards down the hill");
    }

    // Cars side by side, 30 m apart, each with its own throttle and steering; "deck" puts that car on a loose
    // 5 t deck, so its wheels stand on a body.
    [Theory]
    [InlineData("ground", "ground")]
    [InlineData("ground", "ground", "ground")]
    [InlineData("ground", "deck", "ground", "ground")]
    [InlineData("deck", "ground", "deck")]
    public void Cars_in_one_world_move_to_the_last_bit_as_each_would_alone(params string[] cars)
    {
        // A negative index builds every car. Each is then built again on its own, and the lone rig
        // is always at index 0 of its list.
        var together = Cars(cars, only: -1);
        for (int i = 0; i < cars.Length; i++)
        {
            var alone = Cars(cars, only: i);
            var a = together.rigs[i];
            var b = alone.rigs[0];
            // Plain equality without a tolerance: sharing a world must not change even the
            // rounding of a car's motion, and a NaN on either side fails too.
            Assert.True(a.Car.Transform.Position == b.Car.Transform.Position, $"car {i} ({cars[i]}): {a.Car.Transform.Position} against {b.Car.Transform.Position} alone");
            Assert.True(a.Car.Transform.Rotation == b.Car.Transform.Rotation, $"car {i} ({cars[i]}) turned otherwise");
            Assert.True(a.Body.Velocity == b.Body.Velocity && a.Body.AngularVelocity == b.Body.AngularVelocity, $"car {i} ({cars[i]}) moves otherwise");
            for (int w = 0; w < 4; w++) Assert.True(a.Wheels[w].Rpm == b.Wheels[w].Rpm, $"car {i} wheel {w} spins otherwise");
        }
        // Makes sure the cars were really driving, since parked cars would match trivially.
        Assert.True(together.rigs[0].Car.Transform.Position.Z > 1f, $"the first car drove off, to {together.rigs[0].Car.Transform.Position}");
    }

    /// <summary>The cars of a case after three seconds of driving, all of them or only car <paramref name="only"/>.</summary>
    private static (HeadlessHost host, List<WheelRig> rigs) Cars(string[] cars, int only)
    {
        var rigs = new List<WheelRig>();
        var (_, host) = TestEngine.With(s =>
        {
            WheelRig.BuildGround(s);
            for (int i = 0; i < cars.Length; i++)
            {
                // Skipped cars leave the index alone, so the remaining car keeps its own place,
                // name, throttle and steering. Moving it to x = 0 would change the rounding and
                // break the exact comparison.
                if (only >= 0 && i != only) continue;
                float x = i * 30f, height = WheelRig.RestHeight;
                if (cars[i] == "deck")
                {
                    var deck = s.Create($"deck{i}", new Vector3(x, 0.5f, 0f));
                    // Has a mass but is not made kinematic, so the car's wheels push on a body
                    // that can move in response.
                    deck.AddComponent<RigidBody>().Mass = 5000f;
                    deck.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 10f);
                    // The deck's top is at y = 1, so the car on it starts 1 m higher than one on
                    // the ground.
                    height += 1f;
                }
                rigs.Add(WheelRig.Build(s, new Vector3(x, height, 0f), name: $"car{i}"));
            }
        });
        for (int k = 0; k < rigs.Count; k++)
        {
            // Turns the list index into the car's index. With only = 2 the list holds one rig, at
            // k = 0, yet it must be driven as car 2: 600 + 300 = 900 of torque and 12 - 6 = 6° of
            // steering. Using k would give it the 600 and -6° of car 0.
            int i = only >= 0 ? only : k;
            rigs[k].Drive(motorTorque: 600f + 150f * i, steerDegrees: 6f * i - 6f);
        }
        host.RunFor(3f);
        return (host, rigs);
    }
}
