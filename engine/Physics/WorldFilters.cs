using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Collision filters of a world: triggers and wheels never collide, trigger overlaps are recorded for the
/// step's enter and exit events, and every other pair goes to Jitter's own filter (smooth triangle edges).
/// </summary>
internal sealed class WorldFilters : INarrowPhaseFilter, IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly INarrowPhaseFilter? _inner;

    public WorldFilters(PhysicsWorld world, INarrowPhaseFilter? inner)
    {
        _world = world;
        _inner = inner;
    }

    public void BeginStep() => _world.ClearSeenTriggers();

    /// <summary>
    /// The collision tree's own filter: which pairs of shapes it keeps on its list of pairs to look at each step.
    /// Beside Jitter's rule (never two shapes of one body), two triggers and two static shapes are left off: a step
    /// would look at such a pair only to drop it (two triggers report nothing, two statics never touch), and the
    /// sensors riding on every car overlap the road's trigger zones all the time.
    /// </summary>
    public static bool MayMeet(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
        return !(PhysicsWorld.OwnerOf(proxyA) is { IsTrigger: true } && PhysicsWorld.OwnerOf(proxyB) is { IsTrigger: true });
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = PhysicsWorld.OwnerOf(proxyA);
        var b = PhysicsWorld.OwnerOf(proxyB);
        if (a == null || b == null) return true;
        if (a.IsTrigger && b.IsTrigger) return false;
        if (a.SensesOnly && !b.IsTrigger) return false;
        if (b.SensesOnly && !a.IsTrigger) return false;
        if (proxyA is ColliderShape { Riders: not null } carrierA) return SenseAll(carrierA, proxyB, b);
        if (proxyB is ColliderShape { Riders: not null } carrierB) return SenseAll(carrierB, proxyA, a);
        if (a.IsTrigger != b.IsTrigger && proxyA is ColliderShape sa && proxyB is ColliderShape sb)
        {
            // Jitter looks at a pair only with one side awake and one side dynamic; keep to that.
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (!ba.IsActive && !bb.IsActive) return false;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            if (TriggerOverlap.TryTest(sa, ba, sb, bb, out bool overlap))
            {
                if (overlap)
                {
                    if (a.IsTrigger) _world.SeeTrigger(a, b);
                    else _world.SeeTrigger(b, a);
                }
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A body's triggers (the carrier and its riders) against another shape, each as Jitter would take it as a pair
    /// of its own: only while their boxes (Jitter's of the other shape, this step's of the trigger) overlap, with one
    /// side awake and one dynamic, by the quick test or else Jitter's own narrow phase, shapes in order of their ids.
    /// The pair itself goes no further: triggers never collide.
    /// </summary>
    private bool SenseAll(ColliderShape carrier, IDynamicTreeProxy proxy, Collider other)
    {
        if (proxy is not RigidBodyShape shape) return false;
        var body = carrier.RigidBody;
        var otherBody = shape.RigidBody;
        if (!body.IsActive && !otherBody.IsActive) return false;
        if (body.MotionType != MotionType.Dynamic && otherBody.MotionType != MotionType.Dynamic) return false;
        // A swept body's box is stretched along its motion, which its riders' boxes are not: all of them are tested.
        bool boxes = !body.EnableCcd;
        Sense(carrier, body, shape, otherBody, other, boxes);
        var riders = carrier.Riders!;
        for (int i = 0; i < riders.Length; i++) Sense(riders[i], body, shape, otherBody, other, boxes);
        return false;
    }

    private void Sense(ColliderShape trigger, JBody body, RigidBodyShape shape, JBody otherBody, Collider other, bool boxes)
    {
        ref var data = ref body.Data;
        if (boxes)
        {
            trigger.OwnBox(data.Orientation, data.Position, out JBoundingBox box);
            if (JBoundingBox.Disjoint(box, shape.WorldBoundingBox)) return;
        }
        if (shape is ColliderShape solid && TriggerOverlap.TryTest(trigger, body, solid, otherBody, out bool overlap))
        {
            if (overlap) _world.SeeTrigger(trigger.Owner, other);
            return;
        }
        ref var otherData = ref otherBody.Data;
        bool touching = trigger.ShapeId < shape.ShapeId
            ? NarrowPhase.MprEpa<RigidBodyShape, RigidBodyShape>(trigger, shape, data.Orientation, otherData.Orientation, data.Position, otherData.Position, out _, out _, out _, out _)
            : NarrowPhase.MprEpa<RigidBodyShape, RigidBodyShape>(shape, trigger, otherData.Orientation, data.Orientation, otherData.Position, data.Position, out _, out _, out _, out _);
        if (touching) _world.SeeTrigger(trigger.Owner, other);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = PhysicsWorld.OwnerOf(shapeA);
        var b = PhysicsWorld.OwnerOf(shapeB);
        if (a != null && b != null)
        {
            if (a.IsTrigger != b.IsTrigger)
            {
                if (a.IsTrigger) _world.SeeTrigger(a, b);
                else _world.SeeTrigger(b, a);
                return false;
            }
            if (a.IsTrigger || a.SensesOnly || b.SensesOnly) return false;
        }
        return _inner == null || _inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
