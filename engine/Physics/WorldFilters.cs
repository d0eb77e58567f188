using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = PhysicsWorld.OwnerOf(proxyA);
        var b = PhysicsWorld.OwnerOf(proxyB);
        if (a == null || b == null) return true;
        if (a.IsTrigger && b.IsTrigger) return false;
        if (a.SensesOnly && !b.IsTrigger) return false;
        if (b.SensesOnly && !a.IsTrigger) return false;
        if (a.IsTrigger != b.IsTrigger && proxyA is ColliderShape sa && proxyB is ColliderShape sb)
        {
            // Jitter looks at a pair only with one side awake and one side dynamic; keep to that.
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (!ba.IsActive && !bb.IsActive) return false;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            if (TriggerOverlap.TryTest(sa, sb, out bool overlap))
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
