using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Physics;

public sealed partial class RigidBody
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Velocity of the centre of mass, m/s, world space.</summary>
    public Vector3 Velocity
    {
        get => GetVelocity();
        set => SetVelocity(value);
    }

    /// <summary>Angular velocity in rad/s, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => GetAngularVelocity();
        set => SetAngularVelocity(value);
    }

    public bool IsSleeping => GetSleeping();

    public void Sleep() => SetSleeping(true);

    public void WakeUp() => SetSleeping(false);

    /// <summary>Adds a force (or acceleration, impulse, velocity change) at the centre of mass, in world space.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForceCore(force, null, mode);

    /// <summary>Adds a force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForceCore(Vector3.Transform(force, Transform.Rotation), null, mode);

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) =>
        AddForceCore(force, position, mode);

    /// <summary>Adds a torque in world space (N·m, or rad/s² and rad/s for the mass-free modes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorqueCore(torque, mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorqueCore(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - GetWorldCenter());

    /// <summary>Moves the body to a position during the next physics step: a kinematic body sweeps there pushing others, a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position) => SetMoveTarget(position, null);

    public void MoveRotation(Quaternion rotation) => SetMoveTarget(null, rotation);

    /// <summary>The object's pose after the latest physics step.</summary>
    public Vector3 Position => _pose.Position;

    public Quaternion Rotation => _pose.Rotation;

    /// <summary>The object's pose after the physics step before the latest one.</summary>
    public Vector3 PreviousPosition => _previousPose.Position;

    public Quaternion PreviousRotation => _previousPose.Rotation;

    /// <summary>The pose between the last two physics steps (alpha 0 = previous, 1 = latest), for drawing with <c>Clock.FixedStepAlpha</c>.</summary>
    public void GetInterpolatedPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(_previousPose.Position, _pose.Position, alpha);
        rotation = Quaternion.Slerp(_previousPose.Rotation, _pose.Rotation, alpha);
    }

    /// <summary>
    /// The world matrix to draw an object with between physics steps (alpha = <c>Clock.FixedStepAlpha</c>): objects
    /// on or under a simulated body are drawn where the body was between its last two steps; anything else, or a
    /// body moved by hand since its last step, is drawn where its transform is.
    /// </summary>
    public static Matrix4x4 InterpolatedWorld(Transform transform, float alpha)
    {
        var world = transform.LocalToWorld;
        RigidBody? body = null;
        for (var o = transform.Object; o != null && body == null; o = o.Parent)
        {
            var cs = o.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is RigidBody rb && rb.IsSimulated) { body = rb; break; }
            }
        }
        if (body == null || body.Transform.Version != body.WrittenVersion || alpha >= 1f) return world;
        body.GetInterpolatedPose(alpha, out var position, out var rotation);
        var current = body._pose;
        // Move the whole subtree by the difference between the body's drawn pose and its current one.
        var fromCurrent = Matrix4x4.CreateTranslation(-current.Position)
                          * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(current.Rotation))
                          * Matrix4x4.CreateFromQuaternion(rotation)
                          * Matrix4x4.CreateTranslation(position);
        return world * fromCurrent;
    }
}
