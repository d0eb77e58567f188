using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Bench;

/// <summary>Rides on a traffic car and keeps the contacts it starts with other traffic cars.</summary>
public sealed class TrafficBumpTally : Component
{
    /// <summary>Names the place of a contact ("junction", "entrance", "link").</summary>
    public Func<System.Numerics.Vector3, string> placeOf = _ => "link";

    private readonly List<TrafficContact> _contacts = [];

    /// <summary>The contacts, seen from this car (it is the "player" side of each).</summary>
    public IReadOnlyList<TrafficContact> Contacts => _contacts;

    private System.Numerics.Vector3 _stepStartVelocity;
    private RigidBody? _body;

    protected internal override void PhysicsStep()
    {
        _body ??= GetComponent<RigidBody>();
        if (_body != null) _stepStartVelocity = _body.Velocity;
    }

    protected internal override void OnContactBegin(Contact contact)
    {
        if (contact.OtherBody is not { } body || body == _body || body.Object.Tag != "AI" || contact.PointCount == 0) return;
        var point = contact.GetPoint(0).Point;
        _contacts.Add(TrafficContact.Classify(Object.Name + ">" + body.Object.Name, Time.Time, placeOf(point), Transform, _stepStartVelocity, body.Transform,
            _stepStartVelocity - contact.RelativeVelocity, point));
    }
}
