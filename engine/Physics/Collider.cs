using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A collision shape on a scene object; a trigger reports overlaps instead of colliding. A collider belongs
/// to the nearest <see cref="RigidBody"/> on its object or above it; with none it is static.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>A trigger collides with nothing; it reports colliders entering and leaving it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>The shape's centre in the object's local frame, in metres.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    /// <summary>Coulomb friction coefficient against other colliders (the larger of the two sides counts).</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with; none while it is static or not in the world.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>True while the collider takes part in the scene's physics world.</summary>
    public bool IsInWorld { get; internal set; }

    protected internal override void OnEnable() => Scene.Physics.AddCollider(this);

    protected internal override void OnDisable()
    {
        if (Object.Scene is { } s && s.HasPhysics) s.Physics.RemoveCollider(this);
    }

    /// <summary>Rebuilds the shape in the world after a size or setting changed.</summary>
    protected void ShapeChanged()
    {
        if (IsInWorld && Object.Scene is { } s && s.HasPhysics) s.Physics.RebuildCollider(this);
    }

    /// <summary>Creates the engine shapes of this collider for a scale, centred on the collider's own frame.</summary>
    internal abstract void CreateShapes(Vector3 scale, List<Jitter2.Collision.Shapes.RigidBodyShape> into);

    /// <summary>The static Jitter body of a collider with no rigid body.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticNative { get; set; }

    /// <summary>The shapes this collider has in the world now.</summary>
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> NativeShapes = new();

    /// <summary>True for shapes that only exist to detect triggers (wheels), never to collide.</summary>
    internal virtual bool SensesOnly => false;
}
