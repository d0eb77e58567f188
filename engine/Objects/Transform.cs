using System.Numerics;

namespace Kerbside.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with world-space queries.
/// A change costs the same however many objects hang below: each transform counts its own changes, its
/// <see cref="Version"/> is the sum of the counts up to its root, and its world pose is worked out again when
/// read under another version than it was last worked out for. So children nobody reads cost nothing.
/// </summary>
public sealed class Transform
{
    // Kept first: the version walk up the parents reads only the first two, and a world position or rotation read
    // needs nothing beyond the world pose's copy after them (the matrices lie further on).
    private Transform? _parent;
    private int _changes;           // this transform's own changes (set on a parent change so its version never repeats)
    private int _below;             // changes of its descendants, and descendants gained or lost
    private int _worldFor = Never;  // the version the world pose below was worked out for
    private int _inverseFor = Never;
    private int _staticColliders;
    private int _staticBelow;       // static colliders on this transform and its descendants
    private Vector3 _worldPosition; // the world matrix's translation
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private static int s_staticColliderMoves;

    private const int Never = int.MinValue;

    /// <summary>Static colliders standing on this transform (kept by the physics world).</summary>
    internal int StaticColliderCount
    {
        get => _staticColliders;
        set
        {
            int added = value - _staticColliders;
            _staticColliders = value;
            for (var t = this; t != null; t = t._parent) t._staticBelow += added;
        }
    }

    /// <summary>Counts changes to transforms that carry a static collider or have one below, so a physics world sees at a glance that none moved.</summary>
    internal static int StaticColliderMoves => Volatile.Read(ref s_staticColliderMoves);

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent => _parent;

    public Transform Root => Object.Root.Transform;

    public int ChildCount => Object.Children.Count;

    public Transform GetChild(int index) => Object.Children[index].Transform;

    /// <summary>Changes whenever this transform or an ancestor changes (and never comes back to an earlier value); renderers use it to skip unchanged objects.</summary>
    public int Version
    {
        get
        {
            int version = _changes;
            for (var p = _parent; p != null; p = p._parent) version += p._changes;
            return version;
        }
    }

    /// <summary>
    /// Changes whenever this transform, an ancestor or a descendant changes (a descendant gained or lost included),
    /// and never comes back to an earlier value: one look tells that nothing in or above a subtree moved.
    /// </summary>
    public int TreeVersion => Version + _below;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.ToDegrees(_localRotation);
        set => LocalRotation = Euler.FromDegrees(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            var parent = Parent;
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Euler.ToDegrees(Rotation);
        set => Rotation = Euler.FromDegrees(value);
    }

    /// <summary>The product of the scales down to this object (exact only without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent == null ? _localScale : _localScale * parent.LossyScale;
        }
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _world; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (_inverseFor != _worldFor)
            {
                Matrix4x4.Invert(_world, out _worldInverse);
                _inverseFor = _worldFor;
            }
            return _worldInverse;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a local direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Sets local position and rotation together, as one change.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Turns the object so that its forward axis points at the target, keeping up as close to worldUp as it can.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    /// <summary>A rotation whose forward axis is along forward and whose up axis is as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            r = Vector3.Cross(Math.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    internal void MarkDirty()
    {
        _changes++;
        for (var p = _parent; p != null; p = p._parent) p._below++;
        if (_staticBelow > 0) Interlocked.Increment(ref s_staticColliderMoves);
    }

    private void LeaveParent()
    {
        for (var p = _parent; p != null; p = p._parent) p._below++;
        MoveStaticCount(-_staticBelow);
    }

    /// <summary>The object moved under another parent (or none): a change, with a version none seen before.</summary>
    internal void ChangeParent(Transform? parent)
    {
        int before = Version;
        LeaveParent();
        _parent = parent;
        MoveStaticCount(_staticBelow);
        _changes += before - Version;
        MarkDirty();
    }

    /// <summary>The object left its parent to be destroyed: it keeps the world pose it had.</summary>
    internal void Detach()
    {
        Refresh();
        int before = Version;
        LeaveParent();
        _parent = null;
        _changes += before + 1 - Version;
        if (_inverseFor == before) _inverseFor = before + 1;
        _worldFor = before + 1;
    }

    private void MoveStaticCount(int count)
    {
        if (count == 0) return;
        for (var p = _parent; p != null; p = p._parent) p._staticBelow += count;
    }

    private void Refresh()
    {
        int version = Version;
        if (version == _worldFor) return;
        var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        var parent = _parent;
        if (parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, parent.Rotation));
        }
        _worldPosition = _world.Translation;
        _worldFor = version;
    }
}
