using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>Small vector helpers between System.Numerics and the Jitter bodies.</summary>
internal static class PhysicsMath
{
    /// <summary>
    /// The dot product, the same value as <see cref="Vector3.Dot"/> to the last bit (the packed instruction behind
    /// that adds the first two products, and the third plus an empty fourth, then the two sums; an exact zero
    /// keeps the same sign this way), in scalar steps: the packed one is slow on some processors, and the
    /// wheels' step is mostly dot products.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector3 a, Vector3 b) => (a.X * b.X + a.Y * b.Y) + (a.Z * b.Z + 0f);

    /// <inheritdoc cref="Dot(Vector3, Vector3)"/>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(in JVector a, Vector3 b) => (a.X * b.X + a.Y * b.Y) + (a.Z * b.Z + 0f);

    /// <summary>
    /// A Jitter vector as the System.Numerics vector it is laid out as (x, y, z floats), so a change to a body's
    /// velocity is one packed add, the same sums as Jitter's own vector add, without a copy in between.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref Vector3 AsVector3(ref JVector v) => ref Unsafe.As<JVector, Vector3>(ref v);

    /// <summary>The unit vector along v, the same value as <see cref="Vector3.Normalize"/> to the last bit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Normalize(Vector3 v) => v / MathF.Sqrt(Dot(v, v));

    /// <summary>The body's world inverse inertia applied to an angular impulse (or torque).</summary>
    public static Vector3 ApplyInverseInertia(JBody body, Vector3 angular)
    {
        JVector a = angular;
        ref var data = ref body.Data;
        return JVector.Transform(a, data.InverseInertiaWorld);
    }

    /// <summary>Inverse of the effective mass of a body at a point along a unit direction (0 for bodies that do not move).</summary>
    public static float InverseMassAt(JBody body, Vector3 point, Vector3 direction)
    {
        ref var data = ref body.Data;
        if (data.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return 0f;
        Vector3 r = point - (Vector3)data.Position;
        JVector rn = Vector3.Cross(r, direction);
        Vector3 irn = JVector.Transform(rn, data.InverseInertiaWorld);
        Vector3 invMass = data.InverseMassVector;
        return Dot(invMass * direction, direction) + Dot(rn, irn);
    }

    /// <summary>
    /// Applies an impulse at a world point without touching the body's sleep timer (Jitter's own impulse keeps a
    /// body awake), so a car resting on its wheels can still fall asleep.
    /// </summary>
    public static void ApplyImpulseQuiet(JBody body, Vector3 impulse, Vector3 point)
    {
        ref var data = ref body.Data;
        if (data.MotionType != Jitter2.Dynamics.MotionType.Dynamic || !data.IsActive) return;
        Vector3 r = point - (Vector3)data.Position;
        JVector angular = Vector3.Cross(r, impulse);
        AsVector3(ref data.Velocity) += impulse * (Vector3)data.InverseMassVector;
        data.AngularVelocity += JVector.Transform(angular, data.InverseInertiaWorld);
    }

    /// <summary>Scales a body's velocities without touching its sleep timer.</summary>
    public static void ScaleVelocitiesQuiet(JBody body, float linear, float angular)
    {
        ref var data = ref body.Data;
        data.Velocity *= linear;
        data.AngularVelocity *= angular;
    }

    /// <summary>Velocity of a world point moving with a body.</summary>
    public static Vector3 PointVelocity(JBody body, Vector3 point)
    {
        Vector3 v = body.Velocity;
        Vector3 w = body.AngularVelocity;
        return v + Vector3.Cross(w, point - (Vector3)body.Position);
    }

    /// <summary>The angular velocity that turns one rotation into another in a time.</summary>
    public static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        // The world-space change that, applied after 'from', gives 'to'.
        var world = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (world.W < 0f) world = Quaternion.Negate(world);
        var axis = new Vector3(world.X, world.Y, world.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, world.W);
        return axis / sinHalf * (angle / dt);
    }

    public static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q);
}
