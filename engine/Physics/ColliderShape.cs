using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>An engine shape placed on its body and tagged with the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    private readonly RigidBodyShape _inner;
    private readonly JVector _translation;
    private readonly JMatrix _rotation;
    private readonly bool _moved;

    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Owner = owner;
        _inner = shape;
        _translation = translation;
        _rotation = rotation;
        _moved = translation.LengthSquared() > 0f || rotation != JMatrix.Identity;
    }

    public Collider Owner { get; }

    /// <summary>Rays go to the inner shape's own exact test (boxes and spheres have one) instead of the general one.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!_moved) return _inner.LocalRayCast(origin, direction, out normal, out lambda);
        JVector o = JVector.TransposedTransform(origin - _translation, _rotation);
        JVector d = JVector.TransposedTransform(direction, _rotation);
        bool hit = _inner.LocalRayCast(o, d, out JVector n, out lambda);
        normal = JVector.Transform(n, _rotation);
        return hit;
    }
}
