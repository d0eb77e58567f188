using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>A box collider; <see cref="Size"/> is the full edge lengths in metres, scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(_size * scale);
        s = Vector3.Max(s, new Vector3(1e-3f));
        into.Add(new BoxShape(s.X, s.Y, s.Z));
    }
}
