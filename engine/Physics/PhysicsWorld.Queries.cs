using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

// Ray casts.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private static readonly Vector3 EdgeNudge = new(1.3e-3f, 0f, 0.7e-3f);
    private int _rayMask;
    private RigidBody? _rayIgnore;

    /// <summary>
    /// The first collider a ray meets within a distance: colliders on layers outside the mask, triggers, wheels
    /// and any collider that contains the ray's origin are passed through.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = ~0) =>
        Cast(origin, direction, maxDistance, layerMask, null, out hit);

    /// <summary>True when a ray meets a collider within a distance (see the other overload).</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = ~0) =>
        Cast(origin, direction, maxDistance, layerMask, null, out _);

    /// <summary>A wheel's ground ray: the wheel's own body is never ground.</summary>
    internal bool CastForWheel(Vector3 origin, Vector3 direction, float length, RigidBody self, out RayHit hit)
    {
        // The direction is a unit axis already; a wheel whose top is inside something stands on it, fully compressed.
        hit = default;
        _rayMask = ~0;
        _rayIgnore = self;
        bool found = _world.DynamicTree.RayCast(origin, direction, length, _rayPre, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        if (!found)
        {
            // A ray right on an edge shared by two triangles can slip between them; a wheel rolling along such
            // an edge would drop through the road, so a miss is tried once more a hair to the side.
            var nudged = origin + EdgeNudge;
            found = _world.DynamicTree.RayCast(nudged, direction, length, _rayPre, null, out proxy, out normal, out lambda);
            if (found) origin = nudged;
        }
        _rayIgnore = null;
        if (!found || OwnerOf(proxy) is not { } collider) return false;
        Vector3 n = normal;
        float nl = n.Length();
        n = nl > 1e-9f ? n / nl : -direction;
        hit = new RayHit { Collider = collider, Point = origin + direction * lambda, Normal = n, Distance = lambda };
        return true;
    }

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, out RayHit hit)
    {
        hit = default;
        if (_disposed || !RigidBody.IsFinite(origin) || !RigidBody.IsFinite(direction)) return false;
        float length = direction.Length();
        if (length < 1e-9f || !(maxDistance > 0f)) return false;
        var dir = direction / length;
        if (float.IsPositiveInfinity(maxDistance) || maxDistance > 1e6f) maxDistance = 1e6f;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        bool found = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _rayIgnore = null;
        if (!found || OwnerOf(proxy) is not { } collider) return false;
        Vector3 n = normal;
        float nl = n.Length();
        n = nl > 1e-9f ? n / nl : -dir;
        if (Vector3.Dot(n, dir) > 0f) n = -n;
        hit = new RayHit { Collider = collider, Point = origin + dir * lambda, Normal = n, Distance = lambda };
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        if (c == null || c.IsTrigger || c.SensesOnly) return false;
        if ((_rayMask & (1 << c.Object.Layer)) == 0) return false;
        return _rayIgnore == null || c.AttachedBody != _rayIgnore;
    }

    // A ray that starts inside a shape hits it at once with no normal: that shape is passed through.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
