/*
 * Moves simple cars in a physics world by impulses at their wheels instead of wheel bodies. For
 * each car, Step casts a ray down from every wheel spot and turns each hit into one impulse of
 * suspension, grip and drive. Only after all cars are handled does it advance the world, so the
 * solver sees the impulses in the same step. The ray filter and Step share the _self field, which
 * names the car whose rays are being cast.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Bench;

/// <summary>
/// The least a ray-cast car can do, straight on Jitter2: one ray down per wheel, a spring-damper and a sideways
/// grip impulse at each hit, an optional push forward — the baseline the physics and traffic suites measure against.
/// </summary>
internal sealed class BareRayCars
{
    /// <summary>The tuning of the bare cars.</summary>
    public sealed record Setup(Vector3[] WheelSpots, float RayLength, float WheelLoad, float Spring, float RestCompression,
        float Damper, float SideGrip, float DriveImpulsePerSecond, int FirstDrivenWheel, float CruiseSpeed, float SteerDegrees);

    private readonly World _world;

    public World World => _world;
    private readonly JBody[] _cars;
    private readonly Setup _setup;
    private readonly DynamicTree.RayCastFilterPre _pre;
    private JBody? _self;

    public BareRayCars(World world, JBody[] cars, Setup setup)
    {
        _world = world;
        _cars = cars;
        _setup = setup;
        // Keeps a ray from hitting the car it starts in. The filter reads _self at each call, so
        // one delegate serves all cars without an allocation per ray.
        _pre = proxy => proxy is not RigidBodyShape s || s.RigidBody != _self;
    }

    public void Step(float dt)
    {
        var s = _setup;
        float steer = s.SteerDegrees * MathF.PI / 180f;
        foreach (var car in _cars)
        {
            _self = car;
            Quaternion rot = car.Orientation;
            Vector3 pos = car.Position;
            Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
            for (int w = 0; w < s.WheelSpots.Length; w++)
            {
                Vector3 origin = pos + Vector3.Transform(s.WheelSpots[w], rot);
                // A wheel whose ray hits nothing gets no impulse at all, neither grip nor drive.
                // The direction has unit length, so lambda is the distance to the hit.
                if (!_world.DynamicTree.RayCast(origin, -up, s.RayLength, _pre, null, out _, out _, out float lambda)) continue;
                Vector3 point = origin - up * lambda;
                // Velocity of the body at the contact point, with the part that comes from its
                // rotation.
                Vector3 v = car.Velocity + Vector3.Cross(car.AngularVelocity, point - pos);
                // With a ray of 0.8, a hit at 0.5 and a rest compression of 0.3, the spring term
                // is zero and a car at rest gets exactly WheelLoad.
                float spring = s.WheelLoad + s.Spring * (s.RayLength - lambda - s.RestCompression) - s.Damper * Vector3.Dot(v, up);
                Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot);
                // Wheels 0 and 1 steer, so WheelSpots must list the steered pair first.
                if (w < 2 && steer != 0f) forward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, steer));
                Vector3 side = Vector3.Cross(up, forward);
                float drive = w >= s.FirstDrivenWheel && Vector3.Dot(car.Velocity, forward) < s.CruiseSpeed ? s.DriveImpulsePerSecond * dt : 0f;
                // The clamp stops a stretched spring from pulling the car down. The spring force
                // is multiplied by dt, while side grip removes a share of the sideways speed on
                // each step.
                Vector3 impulse = up * MathF.Max(0f, spring) * dt - side * (Vector3.Dot(v, side) * s.SideGrip) + forward * drive;
                JVector j = impulse, p = point;
                // This changes the car's velocity at once, so the next wheel already works with
                // the new value.
                car.ApplyImpulse(j, p);
            }
        }
        _self = null;
        _world.Step(dt, multiThread: false);
    }
}
