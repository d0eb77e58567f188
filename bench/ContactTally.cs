using Kerbside.Content.Town;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Bench;

/// <summary>
/// Rides on the player's car and counts the contacts it starts: with fixed scenery that is not a driving
/// surface (walls, buildings, trees, lamps, road blocks), and with traffic cars. Each traffic contact is also
/// told as a <see cref="TrafficContact"/> when the town's places are given.
/// </summary>
public sealed class ContactTally : Component
{
    public int Walls { get; private set; }

    public int Traffic { get; private set; }

    /// <summary>Names the place of a contact ("junction", "entrance", "link"); none keeps no accounts of traffic contacts.</summary>
    public Func<System.Numerics.Vector3, string>? placeOf;

    private readonly List<TrafficContact> _traffic = [];
    private System.Numerics.Vector3 _stepStartVelocity;
    private RigidBody? _body;

    public IReadOnlyList<TrafficContact> TrafficContacts => _traffic;

    /// <summary>The car's velocity before the physics step, so a contact is judged by how the cars met, not by the bounce.</summary>
    protected internal override void PhysicsStep()
    {
        _body ??= GetComponent<RigidBody>();
        if (_body != null) _stepStartVelocity = _body.Velocity;
    }

    /// <summary>Prints every scenery contact: where the car was, what it touched and where.</summary>
    public bool Trace { get; set; }

    protected internal override void OnContactBegin(Contact contact)
    {
        var other = contact.Other;
        string tag = other.Object.Tag;
        if (tag == "AI" || tag == "Car Collider" || other.AttachedBody?.Object.Tag == "AI")
        {
            Traffic++;
            if (placeOf != null && other.AttachedBody is { } body && contact.PointCount > 0)
            {
                // The other car's velocity as they met: this car's, less their speed relative to each other.
                var point = contact.GetPoint(0).Point;
                var trafficVelocity = _stepStartVelocity - contact.RelativeVelocity;
                _traffic.Add(TrafficContact.Classify(body.Object.Name, Time.Time, placeOf(point), Transform, _stepStartVelocity, body.Transform, trafficVelocity, point));
            }
        }
        else if (other.AttachedBody == null && Array.IndexOf(SurfaceTags.All, tag) < 0)
        {
            Walls++;
            if (Trace)
                Console.WriteLine($"  wall t={Time.Time:0.0} '{other.Object.Name}' car at {Transform.Position}, touched at {(contact.PointCount > 0 ? contact.GetPoint(0).Point : default)} by '{contact.Collider.Object.Name}'");
        }
    }
}
