using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A contact between two objects as seen from one side, handed to <c>OnContactBegin</c> and <c>OnContactHeld</c>.
/// The engine reuses these: read what you need inside the handler and keep no reference to it.
/// </summary>
public sealed class Contact
{
    private ContactPoint[] _points = new ContactPoint[JitterRoom.ContactsPerBody];

    /// <summary>The collider on this side that touches.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other side's collider.</summary>
    public Collider Other { get; internal set; } = null!;

    /// <summary>The other side's scene object (the one carrying <see cref="Other"/>).</summary>
    public SceneObject OtherObject => Other.Object;

    /// <summary>The other side's rigid body; none when it is static.</summary>
    public RigidBody? OtherBody => Other.AttachedBody;

    /// <summary>
    /// Velocity of this side relative to the other at the contact, in m/s, measured before the contact
    /// pushed them apart; for two bodies meeting head on its length is their closing speed.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse of the contact over the last step, in N·s (0 in the step it began).</summary>
    public float Impulse { get; internal set; }

    public int PointCount { get; private set; }

    /// <summary>The contact points (point, normal towards this side, separation).</summary>
    public ReadOnlySpan<ContactPoint> Points => new(_points, 0, PointCount);

    public ContactPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    internal void ClearPoints() => PointCount = 0;

    internal void AddPoint(in ContactPoint p)
    {
        if (PointCount == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[PointCount++] = p;
    }
}
