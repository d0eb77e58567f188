using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

// Groups of ray casts that share one tree search.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _groupCandidates = new();
    private bool _groupOpen;

    // What ray groups and wheel rays search instead of the collision tree: the solid static shapes, filed again
    // when a static collider comes, goes or moves, and the solid shapes of bodies, filed again whenever any of
    // them may have moved.
    private readonly ShapeGrid _staticGrid = new(8192);
    private readonly ShapeGrid _bodyGrid = new(512);
    private bool _staticGridStale = true;
    private readonly List<RigidBodyShape> _bodySolids = new();   // the bodies' solid shapes, made again when a body changes
    private bool _bodySolidsStale = true;
    private int _bodyShapesMoved;          // counts every change that can move a body's shapes
    private int _bodyGridFiledAt = -1;     // _bodyShapesMoved when the body grid was last checked or filled

    /// <summary>How far a body's shape may move before the body grid is filed again, metres (a car at town speeds: about six steps).</summary>
    private const float BodyGridMargin = 1.5f;

    /// <summary>
    /// Starts a group of ray casts that all lie inside a box (a traffic car's sensor rays, say): what lies in the box
    /// is found once, and each <see cref="RayCastInGroup"/> then tests only that. Every ray of the group must lie
    /// inside the box. End the group with <see cref="EndRayGroup"/>.
    /// </summary>
    public void BeginRayGroup(Vector3 min, Vector3 max, int layerMask = ~0)
    {
        RebuildDue();
        _groupCandidates.Clear();
        _groupOpen = true;
        if (_disposed || !RigidBody.IsFinite(min) || !RigidBody.IsFinite(max)) return;
        var box = new JBoundingBox(Vector3.Min(min, max) - GroundMargin, Vector3.Max(min, max) + GroundMargin);
        FileShapes();
        _staticGrid.Query(box, _groupCandidates);
        _bodyGrid.Query(box, _groupCandidates);
        _rayMask = layerMask;
        _rayIgnore = null;
        int kept = 0;
        for (int i = 0; i < _groupCandidates.Count; i++)
        {
            var proxy = _groupCandidates[i];
            if (proxy is IRayCastable && RayPre(proxy)) _groupCandidates[kept++] = proxy;
        }
        _groupCandidates.RemoveRange(kept, _groupCandidates.Count - kept);
    }

    /// <summary>Fills the grids again where their shapes may have changed since they were filed.</summary>
    private void FileShapes()
    {
        if (_staticGridStale)
        {
            _staticGridStale = false;
            _staticGrid.Clear();
            for (int i = 0; i < _statics.Count; i++)
            {
                var shapes = _statics[i].NativeShapes;
                if (_statics[i].IsTrigger || _statics[i].SensesOnly) continue;
                for (int k = 0; k < shapes.Count; k++)
                {
                    if (shapes[k] is IRayCastable) _staticGrid.Add(shapes[k]);
                }
            }
        }
        bool refile = false;
        if (_bodySolidsStale)
        {
            _bodySolidsStale = false;
            refile = true;
            _bodySolids.Clear();
            for (int b = 0; b < _bodies.Count; b++)
            {
                var colliders = _bodies[b].Colliders;
                for (int i = 0; i < colliders.Count; i++)
                {
                    if (!colliders[i].IsTrigger && !colliders[i].SensesOnly) Solid(colliders[i].NativeShapes, _bodySolids);
                }
            }
        }
        if (!refile && _bodyGridFiledAt == _bodyShapesMoved) return;
        // Bodies' shapes are filed with a margin, and filed again only once one of them has moved out of it.
        _bodyGridFiledAt = _bodyShapesMoved;
        if (!refile && _bodyGrid.HoldsAll()) return;
        _bodyGrid.Clear();
        for (int i = 0; i < _bodySolids.Count; i++) _bodyGrid.Add(_bodySolids[i], BodyGridMargin);
    }

    private static void Solid(List<RigidBodyShape> shapes, List<RigidBodyShape> into)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is IRayCastable) into.Add(shapes[i]);
        }
    }

    public void EndRayGroup()
    {
        _groupOpen = false;
        _groupCandidates.Clear();
    }

    /// <summary>
    /// A ray cast of the open group: the same answer as <see cref="RayCast(Vector3, Vector3, float, out RayHit, int)"/>
    /// with the group's layer mask, for a ray inside the group's box.
    /// </summary>
    public bool RayCastInGroup(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        if (!_groupOpen) throw new InvalidOperationException("RayCastInGroup needs BeginRayGroup first");
        hit = default;
        if (_disposed || !RigidBody.IsFinite(origin) || !RigidBody.IsFinite(direction)) return false;
        float length = direction.Length();
        if (length < 1e-9f || !(maxDistance > 0f)) return false;
        var dir = direction / length;
        Vector3 end = origin + dir * maxDistance;
        Vector3 lo = Vector3.Min(origin, end) - GroundMargin;
        Vector3 hi = Vector3.Max(origin, end) + GroundMargin;
        JVector o = origin, d = dir;
        IDynamicTreeProxy? best = null;
        JVector bestNormal = default;
        float bestLambda = maxDistance;
        for (int i = 0; i < _groupCandidates.Count; i++)
        {
            var candidate = _groupCandidates[i];
            var b = candidate.WorldBoundingBox;
            if (b.Max.X < lo.X || b.Min.X > hi.X || b.Max.Y < lo.Y || b.Min.Y > hi.Y || b.Max.Z < lo.Z || b.Min.Z > hi.Z) continue;
            // A shape that holds the origin reports a hit at 0: passed through, as in a cast through the tree.
            if (!((IRayCastable)candidate).RayCast(o, d, out JVector n, out float l) || !(l > 0f)) continue;
            // Of two shapes met at the same distance the older one counts, whatever order they were found in.
            if (best == null ? l > maxDistance : l > bestLambda || (l == bestLambda && !IsOlder(candidate, best))) continue;
            best = candidate;
            bestNormal = n;
            bestLambda = l;
        }
        if (best == null || OwnerOf(best) is not { } collider) return false;
        Vector3 nrm = bestNormal;
        float nl = nrm.Length();
        nrm = nl > 1e-9f ? nrm / nl : -dir;
        if (Vector3.Dot(nrm, dir) > 0f) nrm = -nrm;
        hit = new RayHit { Collider = collider, Point = origin + dir * bestLambda, Normal = nrm, Distance = bestLambda };
        return true;
    }

    private static bool IsOlder(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape sa && b is RigidBodyShape sb && sa.ShapeId < sb.ShapeId;
}
