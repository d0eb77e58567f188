using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

// The wheel model's step; see the class summary for the model and its units. The ground ray is cast once per
// physics step; the suspension pushes in every solver sub-step, so that the spring balances gravity sub-step by
// sub-step; drive, brake and tyre are solved once per step, in the first.
public sealed partial class WheelCollider
{
    private const float MaxSpin = 2000f;   // rad/s, far beyond any real wheel
    private const float MaxPushOut = 1f;   // m/s at which a bottomed-out wheel lifts its body back out
    private float _spin;          // rad/s
    private float _spinAngle;     // rad, wrapped
    private float _extension;     // m below the object's position
    private bool _grounded;
    // The ground hit, kept as its parts (the point, normal and tyre axes are the step's own, below) and put
    // together when asked for.
    private Collider? _groundCollider;
    private float _hitForce, _hitForwardSlip, _hitSidewaysSlip;
    private float _sprungMass;
    private Vector3 _sprungAt;    // local position the sprung mass was computed for

    // Set once per step by Prepare.
    private JBody? _ground;
    private Vector3 _origin0, _point0, _up, _normal;
    private Quaternion _rotation;
    private float _steerCachedAngle;
    private Quaternion _steerUnit = Quaternion.Identity;   // the steer angle about +x, for its sine (X) and cosine (W)
    private Vector3 _attachLocal;   // the origin relative to the body's centre, in body axes
    private float _compression0;
    private float _upOnNormal;      // suspension travel per unit of approach to the ground
    private float _stepDt;

    // Per sub-step solver state.
    private Vector3 _point, _forward, _side;
    // The wheel's spin inertia and, so the passes multiply instead of divide, its reciprocals: 1 / spin inertia,
    // the spin gained per N·s of tyre impulse (radius / inertia) and the tyre's share of the forward effective
    // mass (radius² / inertia). They follow the mass and radius as those are set.
    private float _inertia, _inverseInertia, _spinPerImpulse, _kSpin;
    private float _limitForward, _limitSide;   // N·s this step
    private float _forwardImpulse, _sideImpulse, _brakeImpulse, _brakeLimit;
    private float _gravityForward, _gravitySide; // m/s gained along each axis during the step
    private float _load;
    private float _kForward, _kSide;
    private float _inverseKSide;                       // 1 / _kSide, or 0 when the tyre cannot push sideways
    private float _inverseKRolling, _inverseKHeld;     // 1 / the forward effective mass with the wheel free, held
    private float _inverseLimitForward, _inverseLimitSide;   // 1 / this step's limits, or 0 without grip
    // The body's response to the tyre, fixed for the step's tyre solve (the first sub-step, before the body has
    // moved): the contact point's levers along the tyre axes, the turn per unit impulse along them, and its
    // inverse mass per axis. The passes then need no cross products or inertia products of their own.
    private Vector3 _leverForward, _leverSide;
    private Vector3 _turnForward, _turnSide;
    private Vector3 _inverseMass;
    // The same along the ground normal, for the first sub-step's suspension (the body has not moved yet).
    private Vector3 _leverNormal, _turnNormal;

    private void SpinInertiaChanged()
    {
        _inertia = 0.5f * _mass * _radius * _radius;
        _inverseInertia = 1f / _inertia;
        _spinPerImpulse = _radius * _inverseInertia;
        _kSpin = _radius * _spinPerImpulse;
    }

    internal void SetSprungMass(float kg, Vector3 local)
    {
        _sprungMass = kg;
        _sprungAt = local;
    }

    internal bool SprungMassIsFor(Vector3 local) => _sprungAt == local;

    internal void ResetState()
    {
        _spin = 0f;
        _forwardImpulse = _sideImpulse = _brakeImpulse = 0f;
        _grounded = false;
        _groundCollider = null;
        _extension = _suspensionDistance;
    }

    /// <summary>Where this step's ground ray starts, and the wheel's rotation, from the body's pose.</summary>
    internal void PlaceRay(RigidBody body)
    {
        var native = body.StepNative!;
        Quaternion rotation;
        var parent = Object.Parent;
        if (parent == body.Object)
        {
            // The usual case, a wheel right under its body: its pose follows from the body's without the transform.
            var pose = body.CurrentPose;
            var t = Transform;
            Vector3 local = t.LocalPosition * parent.Transform.LocalScale;
            rotation = pose.Rotation * t.LocalRotation;
            _origin0 = pose.Position + Vector3.Transform(local, pose.Rotation);
            _attachLocal = local - body.CenterOffset;
        }
        else
        {
            var t = Transform;
            _origin0 = t.Position;
            rotation = t.Rotation;
            _attachLocal = Vector3.Transform(_origin0 - (Vector3)native.Position, Quaternion.Conjugate((Quaternion)native.Orientation));
        }
        _rotation = rotation;
        _up = Vector3.Transform(Vector3.UnitY, rotation);
    }

    /// <summary>True when this step's ground is part of a body (which the tyre then pushes back and reads the speed of).</summary>
    internal bool StandsOnBody => _ground != null;

    /// <summary>The ground ray of this step (after <see cref="PlaceRay"/>): start, unit direction and length.</summary>
    internal Vector3 RayOrigin => _origin0;

    internal Vector3 RayDirection => -_up;

    internal float RayLength => _suspensionDistance + _radius;

    /// <summary>
    /// Casts the ground ray placed by <see cref="PlaceRay"/> (among the body's gathered ground candidates) and
    /// records where the wheel stands and which way it rolls.
    /// </summary>
    internal void Prepare(PhysicsWorld world, RigidBody body, float dt, Vector3 gravity)
    {
        var native = body.StepNative!;
        Quaternion rotation = _rotation;
        _stepDt = dt;
        float travel = _suspensionDistance;

        _grounded = world.CastForWheel(_origin0, -_up, travel + _radius, out var ray);
        if (!_grounded)
        {
            _extension = travel;
            _groundCollider = null;
            _ground = null;
            return;
        }
        _compression0 = travel + _radius - ray.Distance;   // 0 = fully extended
        _extension = Math.Clamp(ray.Distance - _radius, 0f, travel);
        _point0 = ray.Point;
        _point = _point0;
        _normal = ray.Normal;
        _upOnNormal = 1f / MathF.Max(0.2f, PhysicsMath.Dot(_up, _normal));
        // Ground that moves (a body, dynamic or kinematic) carries the tyre along; only a dynamic one feels it back.
        _ground = ray.Collider.AttachedBody?.StepNative;

        // Tyre axes on the ground, steered about the suspension axis.
        Vector3 forward0 = Vector3.Transform(Vector3.UnitZ, rotation);
        if (_steerAngle != 0f) forward0 = Vector3.Transform(forward0, SteerAbout(_up));
        Vector3 forward = forward0 - _normal * PhysicsMath.Dot(forward0, _normal);
        if (PhysicsMath.Dot(forward, forward) < 1e-8f) forward = Vector3.Cross(Vector3.Transform(Vector3.UnitX, rotation), _normal);
        _forward = PhysicsMath.Normalize(forward);
        _side = Vector3.Cross(_normal, _forward);   // unit already: both axes are unit and square to each other
        _gravityForward = PhysicsMath.Dot(gravity, _forward) * dt;
        _gravitySide = PhysicsMath.Dot(gravity, _side) * dt;

        // Effective masses for the tyre; the body barely turns within a step.
        ref var data = ref native.Data;
        Vector3 r = _point0 - (Vector3)data.Position;
        _leverForward = Vector3.Cross(r, _forward);
        _leverSide = Vector3.Cross(r, _side);
        _leverNormal = Vector3.Cross(r, _normal);
        if (data.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
        {
            _turnForward = Jitter2.LinearMath.JVector.Transform(_leverForward, data.InverseInertiaWorld);
            _turnSide = Jitter2.LinearMath.JVector.Transform(_leverSide, data.InverseInertiaWorld);
            _turnNormal = Jitter2.LinearMath.JVector.Transform(_leverNormal, data.InverseInertiaWorld);
            _inverseMass = data.InverseMassVector;
            _kForward = PhysicsMath.Dot(_inverseMass * _forward, _forward) + PhysicsMath.Dot(_leverForward, _turnForward);
            _kSide = PhysicsMath.Dot(_inverseMass * _side, _side) + PhysicsMath.Dot(_leverSide, _turnSide);
        }
        else
        {
            _turnForward = _turnSide = _turnNormal = _inverseMass = Vector3.Zero;
            _kForward = _kSide = 0f;
        }
        if (_ground != null)
        {
            _kForward += PhysicsMath.InverseMassAt(_ground, _point0, _forward);
            _kSide += PhysicsMath.InverseMassAt(_ground, _point0, _side);
        }
        _inverseKSide = PositiveInverse(_kSide);
        _inverseKRolling = 1f / (_kForward + _kSpin);
        _inverseKHeld = 1f / _kForward;
        _groundCollider = ray.Collider;
        _hitForce = _hitForwardSlip = _hitSidewaysSlip = 0f;
    }

    /// <summary>
    /// Each solver sub-step: the suspension impulse against the body's motion so far. In the first sub-step also
    /// the drive and the tyre's limits for the whole step, for the passes of <see cref="SolveTyre"/>.
    /// </summary>
    internal void BeginSubstep(RigidBody body, float dt, float gravity, bool first)
    {
        var native = body.StepNative!;
        if (first) BeginTyre();
        if (!_grounded) return;
        ref var data = ref native.Data;
        float travel = _suspensionDistance;

        // Where the wheel's top is now, after the sub-steps so far.
        float compression = _compression0;
        if (!first)
        {
            Vector3 origin = (Vector3)data.Position + Vector3.Transform(_attachLocal, (Quaternion)data.Orientation);
            // Measured against the ground plane: sliding along the ground changes nothing, however the body pitches.
            Vector3 moved = origin - _origin0;
            float towards = PhysicsMath.Dot(moved, _normal);
            compression -= towards * _upOnNormal;
            _point = _point0 + moved - _normal * towards;
        }

        // Suspension: spring around the weight share, damper on the compression speed, never pulling.
        float approach;   // how fast the contact point closes on the ground, along the normal
        if (first) approach = PhysicsMath.Dot(data.Velocity, _normal) + PhysicsMath.Dot(data.AngularVelocity, _leverNormal);
        else approach = PhysicsMath.Dot((Vector3)data.Velocity + Vector3.Cross(data.AngularVelocity, _point - (Vector3)data.Position), _normal);
        if (_ground != null) approach -= PhysicsMath.Dot(PhysicsMath.PointVelocity(_ground, _point), _normal);
        float compressionSpeed = -approach * _upOnNormal;
        var spring = SuspensionSpring;
        float force = _sprungMass * gravity + spring.Spring * (MathF.Min(compression, travel) - spring.TargetPosition * travel) + spring.Damper * compressionSpeed;
        if (!float.IsFinite(force) || force < 0f) force = 0f;
        float impulse = compression > 0f ? force * dt : 0f;

        // A bottomed-out suspension stops the body like a solid stop: no further compression, then back out gently.
        if (compression > travel)
        {
            float k = first
                ? PhysicsMath.Dot(_inverseMass * _normal, _normal) + PhysicsMath.Dot(_leverNormal, _turnNormal)
                : PhysicsMath.InverseMassAt(native, _point, _normal);
            if (_ground != null) k += PhysicsMath.InverseMassAt(_ground, _point, _normal);
            float speedAfter = compressionSpeed - impulse * k;
            float wanted = speedAfter + MathF.Min(0.2f * (compression - travel) / dt, MaxPushOut);
            if (wanted > 0f && k > 0f) impulse += wanted / k;
        }
        if (!first)
        {
            if (impulse > 0f) ApplyImpulse(native, _normal * impulse);
            return;
        }
        if (impulse > 0f) ApplySuspensionImpulse(native, impulse);

        // The tyre's limits for the step, from the load and the slips it has now.
        _load = impulse / dt;
        var (vForward, vSide) = ContactSpeeds(in data);
        float forwardSlip = _spin * _radius - vForward;
        float loadScale = LoadScale(_load);
        var ff = ForwardFriction;
        var sf = SidewaysFriction;
        float limitForward = MathF.Min(ff.Evaluate(forwardSlip - _gravityForward) * ff.Stiffness * loadScale, _forwardGripLimit * _load);
        float limitSide = MathF.Min(sf.Evaluate(vSide + _gravitySide) * sf.Stiffness * loadScale, _sidewaysGripLimit * _load);
        _limitForward = float.IsFinite(limitForward) ? MathF.Max(0f, limitForward) * _stepDt : 0f;
        _limitSide = float.IsFinite(limitSide) ? MathF.Max(0f, limitSide) * _stepDt : 0f;
        _inverseLimitForward = PositiveInverse(_limitForward);
        _inverseLimitSide = PositiveInverse(_limitSide);

        _hitForce = _load;
        _hitForwardSlip = forwardSlip;
        _hitSidewaysSlip = vSide;
    }

    /// <summary>
    /// Warm start: last step's tyre impulses, within this step's limits, go on first (for every wheel of the
    /// body, after all of them measured their slips), so the passes only correct them and wheels sharing a body
    /// settle without pulling the body round.
    /// </summary>
    internal void WarmStart(RigidBody body)
    {
        if (!_grounded) return;
        ClampToEllipse(ref _forwardImpulse, ref _sideImpulse);
        if (_forwardImpulse == 0f && _sideImpulse == 0f) return;
        _spin -= _forwardImpulse * _spinPerImpulse;
        ApplyTyreImpulse(body.StepNative!, _forwardImpulse, _sideImpulse);
    }

    /// <summary>Drive and the brake's reach for the whole step.</summary>
    private void BeginTyre()
    {
        float dt = _stepDt;
        _spin += MotorTorque * dt * _inverseInertia;
        _brakeLimit = (MathF.Abs(BrakeTorque) + _wheelDampingRate * MathF.Abs(_spin)) * dt;
        _limitForward = _limitSide = 0f;
        // Last step's brake impulse is the first guess for this one (warm start).
        _brakeImpulse = Math.Clamp(_brakeImpulse, -_brakeLimit, _brakeLimit);
        _spin += _brakeImpulse * _inverseInertia;
        if (!_grounded) _forwardImpulse = _sideImpulse = 0f;
    }

    /// <summary>
    /// The steer rotation about an axis: the same as <see cref="Quaternion.CreateFromAxisAngle"/> with the steer
    /// angle, with the angle's sine and cosine kept from the last step while the steering holds still.
    /// </summary>
    private Quaternion SteerAbout(Vector3 axis)
    {
        if (_steerAngle != _steerCachedAngle)
        {
            _steerCachedAngle = _steerAngle;
            _steerUnit = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _steerAngle * (MathF.PI / 180f));
        }
        return new Quaternion(axis * _steerUnit.X, _steerUnit.W);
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
            _spin += delta * _inverseInertia;
        }
        if (!_grounded || (_limitForward <= 0f && _limitSide <= 0f)) return;

        var native = body.StepNative!;
        ref var data = ref native.Data;
        var (vForward, vSide) = ContactSpeeds(in data);

        // A wheel its brake holds still moves with the body; otherwise the tyre also turns the wheel.
        bool held = _brakeLimit > 0f && MathF.Abs(_brakeImpulse) < _brakeLimit && MathF.Abs(_spin) < 1e-4f;

        // Impulses that would end both slips (gravity of the coming step included).
        float slipForward = _spin * _radius - (vForward + _gravityForward);
        float slipSide = vSide + _gravitySide;
        float wantForward = slipForward * (held ? _inverseKHeld : _inverseKRolling);
        float wantSide = -slipSide * _inverseKSide;

        float newForward = _forwardImpulse + wantForward;
        float newSide = _sideImpulse + wantSide;
        ClampToEllipse(ref newForward, ref newSide);
        float dForward = newForward - _forwardImpulse;
        float dSide = newSide - _sideImpulse;
        _forwardImpulse = newForward;
        _sideImpulse = newSide;

        if (!held) _spin -= dForward * _spinPerImpulse;
        else _brakeImpulse += dForward * _radius;   // the brake takes the tyre's torque
        ApplyTyreImpulse(native, dForward, dSide);
    }

    /// <summary>End of the wheel's part of the step: spin angle for the visual wheel.</summary>
    internal void Finish(float dt)
    {
        if (!float.IsFinite(_spin)) _spin = 0f;
        _spin = Math.Clamp(_spin, -MaxSpin, MaxSpin);
        _spinAngle += _spin * dt;
        const float turn = 2f * MathF.PI;
        if (_spinAngle > turn || _spinAngle < -turn) _spinAngle -= turn * MathF.Floor(_spinAngle / turn);
    }

    /// <summary>A body asleep keeps its wheels still.</summary>
    internal void Rest()
    {
        _spin = 0f;
        _forwardImpulse = _sideImpulse = _brakeImpulse = 0f;
    }

    /// <summary>1 / x for x &gt; 0 (kept finite, so 0 × it stays 0 as 0 / x does), else 0.</summary>
    private static float PositiveInverse(float x) => x > 0f ? MathF.Min(1f / x, float.MaxValue) : 0f;

    /// <summary>Scales a pair of tyre impulses back onto this step's grip ellipse when they lie outside it.</summary>
    private void ClampToEllipse(ref float x, ref float y)
    {
        if (_limitForward <= 0f) x = 0f;
        if (_limitSide <= 0f) y = 0f;
        float ex = x * _inverseLimitForward;
        float ey = y * _inverseLimitSide;
        float e = ex * ex + ey * ey;
        if (e <= 1f) return;
        float s = 1f / MathF.Sqrt(e);
        x *= s;
        y *= s;
    }

    /// <summary>A tyre impulse along the step's tyre axes at the contact point (quietly, as <see cref="ApplyImpulse"/>).</summary>
    private void ApplyTyreImpulse(JBody native, float forward, float side)
    {
        ref var data = ref native.Data;
        if (data.MotionType == Jitter2.Dynamics.MotionType.Dynamic && data.IsActive)
        {
            PhysicsMath.AsVector3(ref data.Velocity) += (_forward * forward + _side * side) * _inverseMass;
            PhysicsMath.AsVector3(ref data.AngularVelocity) += _turnForward * forward + _turnSide * side;
        }
        if (_ground != null)
        {
            Jitter2.LinearMath.JVector r = -(_forward * forward + _side * side);
            Jitter2.LinearMath.JVector p = _point;
            _ground.ApplyImpulse(r, p, wakeup: true);
        }
    }

    /// <summary>The first sub-step's suspension impulse along the ground normal, with the step's levers (quietly).</summary>
    private void ApplySuspensionImpulse(JBody native, float impulse)
    {
        ref var data = ref native.Data;
        if (data.MotionType == Jitter2.Dynamics.MotionType.Dynamic && data.IsActive)
        {
            PhysicsMath.AsVector3(ref data.Velocity) += _normal * impulse * _inverseMass;
            PhysicsMath.AsVector3(ref data.AngularVelocity) += _turnNormal * impulse;
        }
        if (_ground != null)
        {
            Jitter2.LinearMath.JVector r = -(_normal * impulse);
            Jitter2.LinearMath.JVector p = _point;
            _ground.ApplyImpulse(r, p, wakeup: true);
        }
    }

    private void ApplyImpulse(JBody native, Vector3 impulse)
    {
        PhysicsMath.ApplyImpulseQuiet(native, impulse, _point);
        if (_ground != null)
        {
            Jitter2.LinearMath.JVector r = -impulse;
            Jitter2.LinearMath.JVector p = _point;
            _ground.ApplyImpulse(r, p, wakeup: true);
        }
    }

    /// <summary>Speeds of the contact point along the tyre axes against the ground: v·axis + ω·(r × axis), less the ground's.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private (float Forward, float Side) ContactSpeeds(in Jitter2.Dynamics.RigidBodyData data)
    {
        Vector3 v = data.Velocity, w = data.AngularVelocity;
        float vForward = PhysicsMath.Dot(v, _forward) + PhysicsMath.Dot(w, _leverForward);
        float vSide = PhysicsMath.Dot(v, _side) + PhysicsMath.Dot(w, _leverSide);
        if (_ground != null)
        {
            Vector3 g = PhysicsMath.PointVelocity(_ground, _point);
            vForward -= PhysicsMath.Dot(g, _forward);
            vSide -= PhysicsMath.Dot(g, _side);
        }
        return (vForward, vSide);
    }
}
