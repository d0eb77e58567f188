using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>
/// An engine shape placed on its body and tagged with the collider it stands for. The shape of a trigger or of a
/// wheel (shapes that only sense, never collide) tells the collision tree it moves <see cref="SensingMargin"/> times
/// faster than its body, a solid shape <see cref="SolidMargin"/> times: the tree keeps a margin round a moving shape
/// in proportion to its speed and files it again each time it leaves that margin, so the shapes riding on a car are
/// filed again several times less often. A wider margin finds no other overlaps: only pairs whose shapes' own boxes
/// overlap are tested, and those are on the tree's list whatever the margin.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IDynamicTreeProxy
{
    /// <summary>How many times its body's speed a sensing shape's margin in the collision tree is worked out from.</summary>
    public const float SensingMargin = 8f;

    /// <summary>The same for a solid shape: a car's body, filed again every fifteenth to thirtieth step instead of every fifth to tenth.</summary>
    public const float SolidMargin = 3f;

    private readonly RigidBodyShape _inner;
    private readonly JVector _translation;
    private readonly JMatrix _rotation;
    private readonly bool _moved;

    // Jitter works out a turned (not sheared or scaled) shape's box from its inner shape's, turning the rotation
    // into a quaternion on every call; it is worked out once here, to the same bits. Null for a general one.
    private static readonly FieldInfo? TransformType = typeof(TransformedShape).GetField("type", BindingFlags.Instance | BindingFlags.NonPublic);
    private readonly JQuaternion? _turn;

    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Owner = owner;
        _inner = shape;
        _translation = translation;
        _rotation = rotation;
        _moved = translation.LengthSquared() > 0f || rotation != JMatrix.Identity;
        if (TransformType?.GetValue(this) is { } type && type.ToString() is "Identity" or "Rotation")
            _turn = JQuaternion.CreateFromMatrix(rotation);
    }

    public Collider Owner { get; }

    /// <summary>
    /// The body's other triggers, when this is the first of several on one body: the collision tree knows them only
    /// through this shape, whose box holds all of theirs, and the step's filter tests each of them in its turn
    /// (see <see cref="WorldFilters"/>). They are not on the Jitter body, so each is given its body when tested.
    /// </summary>
    public ColliderShape[]? Riders { get; private set; }

    // With riders: the box round this shape and its riders in the body's frame (centre and half size, padded), which
    // turned with the body gives the box the tree sees, one box's work instead of one per shape.
    private JVector _allCentre, _allHalf;

    /// <summary>How much the box round a carrier and its riders is made larger than theirs, so rounding can never make it smaller, in metres.</summary>
    public const float CarrierPad = 0.01f;

    /// <summary>Makes this shape stand in the collision tree for <paramref name="riders"/> too (before it joins a body).</summary>
    public void Carry(ColliderShape[] riders)
    {
        Riders = riders.Length > 0 ? riders : null;
        OwnBox(JQuaternion.Identity, JVector.Zero, out JBoundingBox all);
        foreach (var r in riders)
        {
            r.OwnBox(JQuaternion.Identity, JVector.Zero, out JBoundingBox box);
            all = JBoundingBox.CreateMerged(all, box);
        }
        _allCentre = (all.Min + all.Max) * 0.5f;
        _allHalf = (all.Max - all.Min) * 0.5f + new JVector(CarrierPad);
    }

    int IDynamicTreeProxy.NodePtr { get; set; }

    JVector IDynamicTreeProxy.Velocity => Owner.IsTrigger || Owner.SensesOnly ? Velocity * SensingMargin : Velocity * SolidMargin;

    /// <summary>The shape's box, as Jitter works it out (every awake shape's, every step); with riders, the box round all of them.</summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (Riders == null)
        {
            OwnBox(orientation, position, out box);
            return;
        }
        JMatrix.Absolute(JMatrix.CreateFromQuaternion(orientation), out JMatrix turned);
        JVector centre = JVector.Transform(_allCentre, orientation) + position;
        JVector half = JVector.Transform(_allHalf, turned);
        box = new JBoundingBox(centre - half, centre + half);
    }

    /// <summary>This shape's own box at a body pose, to the bit what Jitter keeps for a shape of its own.</summary>
    public void OwnBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (_turn is not { } turn)
        {
            base.CalculateBoundingBox(orientation, position, out box);
            return;
        }
        _inner.CalculateBoundingBox(orientation * turn, JVector.Transform(_translation, orientation) + position, out box);
    }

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
