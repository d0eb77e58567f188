using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

// The engine side of a rigid body: its Jitter body, pose bookkeeping and queued forces.
public sealed partial class RigidBody
{
    private Pose _pose = Pose.Identity;
    private Pose _previousPose = Pose.Identity;
    private Vector3 _pendingForce;
    private Vector3 _pendingTorque;
    private Vector3 _pendingAcceleration;
    private Vector3 _pendingAngularAcceleration;
    private bool _hasPending;
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;

    /// <summary>The Jitter body; a body waiting for the colliders of its scene's start is rebuilt first.</summary>
    internal JBody? Native
    {
        get
        {
            if (World is { } world && world.IsDue(this)) world.RebuildDue();
            return _native;
        }
        set => _native = value;
    }

    /// <summary>The Jitter body as it stands, for the step (which has rebuilt any body waiting already).</summary>
    internal JBody? StepNative => _native;

    private JBody? _native;

    internal PhysicsWorld? World { get; set; }

    /// <summary>Colliders attached to this body.</summary>
    internal readonly List<Collider> Colliders = new();

    /// <summary>Wheels attached to this body.</summary>
    internal readonly List<WheelCollider> Wheels = new();

    /// <summary>Offset from the object's origin to the centre of mass, in the body's unscaled axes.</summary>
    internal Vector3 CenterOffset { get; set; }

    internal int WrittenVersion { get; set; } = -1;

    /// <summary>The smallest extent of the body's solid shapes, in metres (for switching on swept collision).</summary>
    internal float Thickness { get; set; } = 1f;

    private bool _ccdOn;

    internal int Index { get; set; } = -1;

    internal bool WheelsDirty { get; set; } = true;

    /// <summary>Velocities just before the latest solver step, for contact speeds.</summary>
    internal Vector3 StepStartVelocity;
    internal Vector3 StepStartAngularVelocity;

    internal Pose CurrentPose { get => _pose; set => _pose = value; }

    internal Pose PreviousPose { get => _previousPose; set => _previousPose = value; }

    internal bool CenterOfMassIsSet => _centerOfMassSet;

    internal void SetAutomaticCenterOfMass(Vector3 local) => _centerOfMass = local;

    // These two ask only whether the body is in a world: they leave a body waiting for its colliders waiting.
    internal bool IsSimulated => _native != null;

    internal bool IsDynamic => _native != null && !_kinematic;

    protected internal override void OnEnable() => Scene.Physics.AddBody(this);

    protected internal override void OnDisable()
    {
        if (Object.Scene is { } s && s.HasPhysics) s.Physics.RemoveBody(this);
    }

    private void MassChanged() => World?.RefreshMass(this);

    private void CenterOfMassChanged() => World?.RebuildBody(this);

    private void SettingsChanged()
    {
        if (Native == null) return;
        Native.AffectedByGravity = _useGravity;
        Native.EnableCcd = _ccdOn = _ccd;
    }

    private void KinematicChanged()
    {
        if (Native == null) return;
        if (_kinematic)
        {
            Native.MotionType = MotionType.Kinematic;
            Native.Velocity = JVector.Zero;
            Native.AngularVelocity = JVector.Zero;
        }
        else
        {
            Native.MotionType = MotionType.Dynamic;
            Native.SetActivationState(true);
            World?.RefreshMass(this);
        }
    }

    internal void ApplySettingsTo(JBody native)
    {
        native.AffectedByGravity = _useGravity;
        native.EnableCcd = _ccdOn = _ccd;
        native.Damping = (0f, 0f);
        native.MotionType = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
    }

    /// <summary>Hands the velocities kept while the body was out of the world to its new Jitter body.</summary>
    internal void RestoreVelocities()
    {
        if (Native == null || _kinematic) return;
        Native.Velocity = _velocity;
        Native.AngularVelocity = _angularVelocity;
    }

    /// <summary>Keeps the velocities when the Jitter body goes away (disabled, rebuilt).</summary>
    internal void KeepVelocities()
    {
        if (Native == null) return;
        _velocity = Native.Velocity;
        _angularVelocity = Native.AngularVelocity;
    }

    private Vector3 GetVelocity() => Native == null ? _velocity : _kinematic ? Vector3.Zero : (Vector3)Native.Velocity;

    private Vector3 GetAngularVelocity() => Native == null ? _angularVelocity : _kinematic ? Vector3.Zero : (Vector3)Native.AngularVelocity;

    private void SetVelocity(Vector3 v)
    {
        if (!IsFinite(v)) return;
        _velocity = v;
        if (Native == null || _kinematic) return;
        Native.Velocity = v;
        Native.SetActivationState(true);
    }

    private void SetAngularVelocity(Vector3 w)
    {
        if (!IsFinite(w)) return;
        _angularVelocity = w;
        if (Native == null || _kinematic) return;
        Native.AngularVelocity = w;
        Native.SetActivationState(true);
    }

    private bool GetSleeping() => Native != null && !_kinematic && !Native.IsActive;

    private void SetSleeping(bool sleep)
    {
        if (Native == null || _kinematic) return;
        Native.SetActivationState(!sleep);
    }

    internal Vector3 GetWorldCenter() =>
        Native != null ? Native.Position : _pose.Position + Vector3.Transform(CenterOffset, _pose.Rotation);

    private void AddForceCore(Vector3 force, Vector3? at, ForceMode mode)
    {
        if (!IsFinite(force) || _kinematic) return;
        Vector3 torque = Vector3.Zero;
        if (at is { } p) torque = Vector3.Cross(p - GetWorldCenter(), force);
        switch (mode)
        {
            case ForceMode.Force:
                _pendingForce += force;
                _pendingTorque += torque;
                _hasPending = true;
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                _pendingTorque += torque * _mass;
                _hasPending = true;
                break;
            case ForceMode.Impulse:
                ApplyImpulseNow(force, torque);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulseNow(force * _mass, torque * _mass);
                break;
        }
        if (Native != null) Native.SetActivationState(true);
    }

    private void AddTorqueCore(Vector3 torque, ForceMode mode)
    {
        if (!IsFinite(torque) || _kinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingTorque += torque;
                _hasPending = true;
                break;
            case ForceMode.Acceleration:
                _pendingAngularAcceleration += torque;
                _hasPending = true;
                break;
            case ForceMode.Impulse:
                ApplyImpulseNow(Vector3.Zero, torque);
                break;
            case ForceMode.VelocityChange:
                if (Native == null) _angularVelocity += torque;
                else Native.AngularVelocity += torque;
                break;
        }
        if (Native != null) Native.SetActivationState(true);
    }

    private void ApplyImpulseNow(Vector3 linear, Vector3 angular)
    {
        if (Native == null)
        {
            _velocity += linear / _mass;
            return;
        }
        Native.Velocity += linear * (1f / _mass);
        if (angular != Vector3.Zero) Native.AngularVelocity += PhysicsMath.ApplyInverseInertia(Native, angular);
    }

    private void SetMoveTarget(Vector3? position, Quaternion? rotation)
    {
        if (position is { } p && IsFinite(p)) _movePosition = p;
        if (rotation is { } r) _moveRotation = Quaternion.Normalize(r);
        if (Native != null) Native.SetActivationState(true);
    }

    /// <summary>Start of a physics step: follow a moved transform, queued moves, queued forces and drag.</summary>
    internal void PreStep(float dt)
    {
        var native = Native!;
        var t = Transform;
        if (t.Version != WrittenVersion)
        {
            // Someone moved the object: place the body there.
            var pos = t.Position;
            var rot = t.Rotation;
            native.Position = pos + Vector3.Transform(CenterOffset, rot);
            native.Orientation = rot;
            _pose = new Pose(pos, rot);
            _previousPose = _pose;
            WrittenVersion = t.Version;
            if (!_kinematic) native.SetActivationState(true);
        }

        if (_kinematic)
        {
            Vector3 v = Vector3.Zero, w = Vector3.Zero;
            if (_movePosition is { } target) v = (target - _pose.Position) / dt;
            if (_moveRotation is { } goal) w = PhysicsMath.AngularVelocityBetween(_pose.Rotation, goal, dt);
            native.Velocity = v;
            native.AngularVelocity = w;
            _movePosition = null;
            _moveRotation = null;
        }
        else if (_movePosition != null || _moveRotation != null)
        {
            var pos = _movePosition ?? _pose.Position;
            var rot = _moveRotation ?? _pose.Rotation;
            native.Position = pos + Vector3.Transform(CenterOffset, rot);
            native.Orientation = rot;
            _pose = new Pose(pos, rot);
            _movePosition = null;
            _moveRotation = null;
        }

        if (_hasPending && !_kinematic)
        {
            var linear = (_pendingForce * (1f / _mass) + _pendingAcceleration) * dt;
            var angular = PhysicsMath.ApplyInverseInertia(native, _pendingTorque * dt) + _pendingAngularAcceleration * dt;
            native.Velocity += linear;
            native.AngularVelocity += angular;
        }
        _pendingForce = _pendingTorque = _pendingAcceleration = _pendingAngularAcceleration = Vector3.Zero;
        _hasPending = false;

        if (!_kinematic && native.IsActive)
        {
            if (_drag > 0f || _angularDrag > 0f)
                PhysicsMath.ScaleVelocitiesQuiet(native, 1f / (1f + _drag * dt), 1f / (1f + _angularDrag * dt));
        }
        // A body that would move more than half its own thickness in a sub-step sweeps its motion, so it
        // cannot pass through a thin wall, whether or not continuous collision was asked for.
        Vector3 velocity = native.Velocity;
        float reach = 0.5f * Thickness * PhysicsWorld.SubSteps / dt;
        bool sweep = _ccd || (!_kinematic && velocity.LengthSquared() > reach * reach);
        if (sweep != _ccdOn) native.EnableCcd = _ccdOn = sweep;
        StepStartVelocity = velocity;
        StepStartAngularVelocity = native.AngularVelocity;
    }

    /// <summary>End of a physics step: the object follows the body.</summary>
    internal void PostStep()
    {
        var native = Native!;
        _previousPose = _pose;
        if (!native.IsActive && !_kinematic)
        {
            // A body asleep stands still; Jitter keeps its last tiny velocity.
            PhysicsMath.ScaleVelocitiesQuiet(native, 0f, 0f);
            return;
        }
        Quaternion rot = native.Orientation;
        rot = Quaternion.Normalize(rot);
        Vector3 pos = (Vector3)native.Position - Vector3.Transform(CenterOffset, rot);
        if (!IsFinite(pos) || !float.IsFinite(rot.W)) return;
        _pose = new Pose(pos, rot);
        var t = Transform;
        t.SetPositionAndRotation(pos, rot);
        WrittenVersion = t.Version;
    }

    internal void ResetPose(Pose pose)
    {
        _pose = pose;
        _previousPose = pose;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
