using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

// The wheel model's step; see the class summary for the model and its units.
public sealed partial class WheelCollider
{
    private float _spin;          // rad/s
    private float _spinAngle;     // rad, wrapped
    private float _extension;     // m below the object's position
    private bool _grounded;
    private WheelHit _hit;
    private float _sprungMass;

    // Per-step solver state.
    private JBody? _ground;
    private Vector3 _point, _forward, _side;
    private float _inertia;
    private float _limitForward, _limitSide;   // N·s this step
    private float _forwardImpulse, _sideImpulse, _brakeImpulse, _brakeLimit;
    private float _gravityForward, _gravitySide; // m/s gained along each axis during the step
    private float _load;

    internal void SetSprungMass(float kg) => _sprungMass = kg;

    internal void ResetState()
    {
        _spin = 0f;
        _grounded = false;
        _hit = default;
        _extension = _suspensionDistance;
    }

    /// <summary>Ray cast, suspension impulse and drive; prepares the tyre for <see cref="SolveTyre"/>.</summary>
    internal void Prepare(PhysicsWorld world, RigidBody body, float dt, Vector3 gravity)
    {
        var native = body.Native!;
        var t = Transform;
        Vector3 origin = t.Position;
        Quaternion rotation = t.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        float travel = _suspensionDistance;
        float radius = _radius;
        _inertia = 0.5f * _mass * radius * radius;

        // Drive and rolling resistance act on the spin whether or not the wheel touches anything.
        _spin += MotorTorque * dt / _inertia;
        _brakeLimit = (MathF.Abs(BrakeTorque) + _wheelDampingRate * MathF.Abs(_spin)) * dt;
        _brakeImpulse = 0f;
        _forwardImpulse = 0f;
        _sideImpulse = 0f;

        _grounded = world.CastForWheel(origin, -up, travel + radius, body, out var ray);
        if (!_grounded)
        {
            _extension = travel;
            _hit = default;
            _ground = null;
            _limitForward = _limitSide = 0f;
            return;
        }

        float compression = travel + radius - ray.Distance;   // 0 = fully extended
        _extension = Math.Clamp(ray.Distance - radius, 0f, travel);
        _point = ray.Point;
        var normal = ray.Normal;
        _ground = ray.Collider.AttachedBody is { IsDynamic: true } gb ? gb.Native : null;

        // Steered rolling direction, laid onto the ground.
        var steer = Quaternion.CreateFromAxisAngle(up, _steerAngle * (MathF.PI / 180f));
        Vector3 forward0 = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rotation), steer);
        Vector3 forward = forward0 - normal * Vector3.Dot(forward0, normal);
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.Cross(Vector3.Transform(Vector3.UnitX, rotation), normal);
        forward = Vector3.Normalize(forward);
        Vector3 side = Vector3.Normalize(Vector3.Cross(normal, forward));
        _forward = forward;
        _side = side;

        // Suspension: spring around the weight share, damper on the compression speed.
        Vector3 relative = PhysicsMath.PointVelocity(native, _point);
        if (_ground != null) relative -= PhysicsMath.PointVelocity(_ground, _point);
        float compressionSpeed = -Vector3.Dot(relative, up);
        var spring = SuspensionSpring;
        float weight = _sprungMass * gravity.Length();
        float springCompression = MathF.Min(compression, travel);
        float force = weight + spring.Spring * (springCompression - spring.TargetPosition * travel) + spring.Damper * compressionSpeed;
        if (!float.IsFinite(force) || force < 0f) force = 0f;
        float impulse = force * dt;

        // A bottomed-out suspension stops the body like a solid stop: no further compression, and back out gently.
        float k = PhysicsMath.InverseMassAt(native, _point, up);
        if (_ground != null) k += PhysicsMath.InverseMassAt(_ground, _point, up);
        if (compression > travel && k > 0f)
        {
            float speedAfter = compressionSpeed - impulse * k;
            float wanted = speedAfter + 0.2f * (compression - travel) / dt;
            if (wanted > 0f) impulse += wanted / k;
        }
        ApplyImpulse(native, up * impulse);
        _load = impulse / dt;

        // Friction limits from the curves at the slips the tyre has now.
        float vForward = Vector3.Dot(relative, forward);
        float vSide = Vector3.Dot(relative, side);
        float forwardSlip = _spin * radius - vForward;
        float loadScale = LoadScale(_load);
        var ff = ForwardFriction;
        var sf = SidewaysFriction;
        _limitForward = MathF.Max(0f, ff.Evaluate(forwardSlip) * ff.Stiffness * loadScale) * dt;
        _limitSide = MathF.Max(0f, sf.Evaluate(vSide) * sf.Stiffness * loadScale) * dt;
        _gravityForward = Vector3.Dot(gravity, forward) * dt;
        _gravitySide = Vector3.Dot(gravity, side) * dt;

        _hit = new WheelHit
        {
            Collider = ray.Collider,
            Point = _point,
            Normal = normal,
            ForwardDir = forward,
            SidewaysDir = side,
            Force = _load,
            ForwardSlip = forwardSlip,
            SidewaysSlip = vSide,
        };
    }

    /// <summary>Tyre load relative to the reference load, growing a little less than in proportion.</summary>
    internal static float LoadScale(float load)
    {
        float x = MathF.Max(0f, load) / ReferenceLoad;
        return x * (1f + LoadSensitivity) / (1f + LoadSensitivity * x);
    }

    /// <summary>One pass of the brake and tyre constraints (sequential impulses, accumulated and clamped).</summary>
    internal void SolveTyre(RigidBody body)
    {
        // Brake (and rolling resistance): hold the spin towards zero within the brake's torque.
        if (_brakeLimit > 0f)
        {
            float wanted = -_spin * _inertia;
            float total = Math.Clamp(_brakeImpulse + wanted, -_brakeLimit, _brakeLimit);
            float delta = total - _brakeImpulse;
            _brakeImpulse = total;
            _spin += delta / _inertia;
        }
        if (!_grounded) return;

        var native = body.Native!;
        float radius = _radius;
        Vector3 relative = PhysicsMath.PointVelocity(native, _point);
        if (_ground != null) relative -= PhysicsMath.PointVelocity(_ground, _point);

        float kForward = PhysicsMath.InverseMassAt(native, _point, _forward);
        float kSide = PhysicsMath.InverseMassAt(native, _point, _side);
        if (_ground != null)
        {
            kForward += PhysicsMath.InverseMassAt(_ground, _point, _forward);
            kSide += PhysicsMath.InverseMassAt(_ground, _point, _side);
        }
        float kSpin = radius * radius / _inertia;

        // Impulses that would end both slips (gravity of the coming step included).
        float slipForward = _spin * radius - (Vector3.Dot(relative, _forward) + _gravityForward);
        float slipSide = Vector3.Dot(relative, _side) + _gravitySide;
        float wantForward = slipForward / (kForward + kSpin);
        float wantSide = kSide > 0f ? -slipSide / kSide : 0f;

        float newForward = _forwardImpulse + wantForward;
        float newSide = _sideImpulse + wantSide;
        ClampToEllipse(ref newForward, ref newSide, _limitForward, _limitSide);
        float dForward = newForward - _forwardImpulse;
        float dSide = newSide - _sideImpulse;
        _forwardImpulse = newForward;
        _sideImpulse = newSide;

        _spin -= dForward * radius / _inertia;
        ApplyImpulse(native, _forward * dForward + _side * dSide);
    }

    /// <summary>End of the wheel's part of the step: spin angle for the visual wheel.</summary>
    internal void Finish(float dt)
    {
        if (!float.IsFinite(_spin)) _spin = 0f;
        _spinAngle += _spin * dt;
        const float turn = 2f * MathF.PI;
        if (_spinAngle > turn || _spinAngle < -turn) _spinAngle -= turn * MathF.Floor(_spinAngle / turn);
    }

    /// <summary>A body asleep keeps its wheels still.</summary>
    internal void Rest() => _spin = 0f;

    private static void ClampToEllipse(ref float x, ref float y, float limitX, float limitY)
    {
        if (limitX <= 0f) x = 0f;
        if (limitY <= 0f) y = 0f;
        float ex = limitX > 0f ? x / limitX : 0f;
        float ey = limitY > 0f ? y / limitY : 0f;
        float e = ex * ex + ey * ey;
        if (e <= 1f) return;
        float s = 1f / MathF.Sqrt(e);
        x *= s;
        y *= s;
    }

    private void ApplyImpulse(JBody native, Vector3 impulse)
    {
        Jitter2.LinearMath.JVector j = impulse;
        Jitter2.LinearMath.JVector p = _point;
        native.ApplyImpulse(j, p, wakeup: false);
        if (_ground != null)
        {
            Jitter2.LinearMath.JVector r = -impulse;
            _ground.ApplyImpulse(r, p, wakeup: true);
        }
    }
}
