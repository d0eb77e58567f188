using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

// Ray casts.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private static readonly Vector3 EdgeNudge = new(1.3e-3f, 0f, 0.7e-3f);
    private static readonly Vector3 GroundMargin = new(1e-3f);   // boxes touching a ray within rounding still count
    private readonly List<IDynamicTreeProxy> _groundScratch = new();   // what the grids hand over for a body's wheels
    private readonly List<GroundCandidate> _wheelGround = new();   // what the tree search kept, for the wheel rays

    /// <summary>Shapes one search may keep (a wheel's patch of road, a sensor box over a junction's kerbs) before its list grows.</summary>
    private const int SearchRoom = 1024;

    /// <summary>Room in the searches' lists and stack, and in the lists of a step's wheels, so that play does not grow them.</summary>
    private void ReserveQueries(int bodies)
    {
        _wheelGround.EnsureCapacity(SearchRoom);
        _groupCandidates.EnsureCapacity(SearchRoom);
        _groundScratch.EnsureCapacity(SearchRoom);
        _wheelBodies.EnsureCapacity(bodies);
        _wheelStarts.EnsureCapacity(bodies + 1);
        _wheelBodyAlone.EnsureCapacity(bodies);
        _stepWheels.EnsureCapacity(bodies * 4);
    }
    private int _rayMask;
    private RigidBody? _rayIgnore;

    /// <summary>
    /// The first collider a ray meets within a distance: colliders on layers outside the mask, triggers, wheels
    /// and any collider that contains the ray's origin are passed through.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = ~0) =>
        Cast(origin, direction, maxDistance, layerMask, null, out hit);

    /// <summary>The first collider a ray meets within a distance that is not part of <paramref name="ignore"/> (see the first overload).</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, RigidBody? ignore, out RayHit hit, int layerMask = ~0) =>
        Cast(origin, direction, maxDistance, layerMask, ignore, out hit);

    /// <summary>True when a ray meets a collider within a distance (see the other overload).</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = ~0) =>
        Cast(origin, direction, maxDistance, layerMask, null, out _);

    /// <summary>
    /// Collects, for the wheels of one body (wheels[start..end)), every collider their ground rays could meet
    /// this step: whatever the world holds within the box around all of the rays (and their nudged retries), that
    /// a wheel ray may stand on and that is not the body itself, from the grids the ray groups search, oldest
    /// first. <see cref="CastForWheel"/> then tests only these.
    /// </summary>
    internal void GatherWheelGround(RigidBody self, List<WheelCollider> wheels, int start, int end)
    {
        _wheelGround.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = start; i < end; i++)
        {
            var w = wheels[i];
            Vector3 from = w.RayOrigin;
            Vector3 to = from + w.RayDirection * w.RayLength;
            min = Vector3.Min(min, Vector3.Min(from, to));
            max = Vector3.Max(max, Vector3.Max(from, to));
        }
        if (min.X > max.X) return;
        var box = new JBoundingBox(min - GroundMargin, max + EdgeNudge + GroundMargin);
        var found = _groundScratch;
        found.Clear();
        FileShapes();
        _staticGrid.Query(box, found);
        _bodyGrid.Query(box, found);
        for (int i = 0; i < found.Count; i++)
        {
            if (IsGroundOf(self, found[i])) _wheelGround.Add(new GroundCandidate(found[i]));
        }
        found.Clear();
        OldestFirst(_wheelGround);
    }

    /// <summary>
    /// Puts the candidates in the order their shapes were made (an insertion sort: a body's ground is a handful of
    /// shapes), so that of two surfaces a wheel ray meets at the same distance the older one counts, whatever order
    /// they were found in.
    /// </summary>
    private static void OldestFirst(List<GroundCandidate> candidates)
    {
        var span = CollectionsMarshal.AsSpan(candidates);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            ulong id = ((RigidBodyShape)item.Proxy).ShapeId;
            int j = i - 1;
            while (j >= 0 && ((RigidBodyShape)span[j].Proxy).ShapeId > id)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    /// <summary>
    /// The ray filter of <see cref="RayPre"/> for a wheel's ground ray (every layer counts, the wheel's own body is
    /// passed through): a solid collider's shape that rays can hit.
    /// </summary>
    private static bool IsGroundOf(RigidBody self, IDynamicTreeProxy proxy) =>
        OwnerOf(proxy) is { IsTrigger: false, SensesOnly: false } c && c.AttachedBody != self && proxy is IRayCastable;

    /// <summary>
    /// A wheel's ground ray, against the candidates <see cref="GatherWheelGround"/> collected for its body (so
    /// the wheel's own body is never ground): the nearest hit within the length, as a ray through the tree finds it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]   // so the hit can stay in registers in the wheel's step
    internal bool CastForWheel(Vector3 origin, Vector3 direction, float length, out RayHit hit)
    {
        // The direction is a unit axis already; a wheel whose top is inside something stands on it, fully compressed.
        hit = default;
        bool found = CastAmongGround(origin, direction, length, out var proxy, out Vector3 normal, out float lambda);
        if (!found)
        {
            // A ray right on an edge shared by two triangles can slip between them; a wheel rolling along such
            // an edge would drop through the road, so a miss is tried once more a hair to the side.
            var nudged = origin + EdgeNudge;
            found = CastAmongGround(nudged, direction, length, out proxy, out normal, out lambda);
            if (found) origin = nudged;
        }
        if (!found || OwnerOf(proxy) is not { } collider) return false;
        Vector3 n = normal;
        float squared = PhysicsMath.Dot(n, n);
        if (squared != 1f)   // a face normal of an unturned box is a unit axis already
        {
            float nl = MathF.Sqrt(squared);
            n = nl > 1e-9f ? n / nl : -direction;
        }
        hit = new RayHit { Collider = collider, Point = origin + direction * lambda, Normal = n, Distance = lambda };
        return true;
    }

    private bool CastAmongGround(Vector3 origin, Vector3 direction, float length, out IDynamicTreeProxy? proxy,
        out Vector3 normal, out float lambda)
    {
        proxy = null;
        normal = Vector3.Zero;
        lambda = length;
        // The ray's own box against each candidate's box first: most candidates are beside this wheel's ray.
        Vector3 end = origin + direction * length;
        Vector3 lo = Vector3.Min(origin, end) - GroundMargin;
        Vector3 hi = Vector3.Max(origin, end) + GroundMargin;
        JVector o = origin, d = direction;
        var candidates = CollectionsMarshal.AsSpan(_wheelGround);
        for (int i = 0; i < candidates.Length; i++)
        {
            ref readonly var candidate = ref candidates[i];
            ref readonly var b = ref candidate.Box;
            if (b.Max.X < lo.X || b.Min.X > hi.X || b.Max.Y < lo.Y || b.Min.Y > hi.Y || b.Max.Z < lo.Z || b.Min.Z > hi.Z) continue;
            if (!candidate.RayCast(o, d, out JVector n, out float l) || !(l < lambda)) continue;
            proxy = candidate.Proxy;
            normal = n;
            lambda = l;
        }
        return proxy != null;
    }

    /// <summary>Collects tree query results into a list without allocating.</summary>
    private readonly struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, out RayHit hit)
    {
        RebuildDue();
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
