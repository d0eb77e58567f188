using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Something a body's wheel rays may stand on this step, as the collision tree handed it over: its box (read once
/// for all of the body's rays) and, for a shape on a body that is not turned, where that body stands, so a ray is
/// tested in the shape's own frame by moving it only.
/// </summary>
internal readonly struct GroundCandidate
{
    public readonly IDynamicTreeProxy Proxy;
    public readonly JBoundingBox Box;
    private readonly RigidBodyShape? _unturned;   // a shape whose body has no rotation, or null
    private readonly JVector _position;           // that body's position

    public GroundCandidate(IDynamicTreeProxy proxy)
    {
        Proxy = proxy;
        Box = proxy.WorldBoundingBox;
        _unturned = null;
        _position = JVector.Zero;
        if (proxy is RigidBodyShape { RigidBody: { } body } shape)
        {
            ref var data = ref body.Data;
            var q = data.Orientation;
            if (q.X == 0f && q.Y == 0f && q.Z == 0f && q.W == 1f)
            {
                _unturned = shape;
                _position = data.Position;
            }
        }
    }

    /// <summary>
    /// The ray against the candidate in world space, as <see cref="IRayCastable.RayCast"/> does it. On a body
    /// that is not turned, turning the ray into the body's frame and the normal back out changes nothing, so
    /// only the move is done; and a mesh triangle the ray's line surely passes beside is not tested at all.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (_unturned != null)
        {
            var local = origin - _position;
            if (_unturned is MeshTriangle triangle && triangle.LineSurelyMisses(local, direction))
            {
                normal = JVector.Zero;
                lambda = float.MaxValue;
                return false;
            }
            return _unturned.LocalRayCast(local, direction, out normal, out lambda);
        }
        return ((IRayCastable)Proxy).RayCast(origin, direction, out normal, out lambda);
    }
}
