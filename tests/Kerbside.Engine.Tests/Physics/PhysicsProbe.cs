/*
 * Engine callbacks append to one list in arrival order and raise a counter per kind, so a test can
 * check either the sequence or the totals; held contacts are only counted.
 */
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>Records the trigger and contact events its object receives.</summary>
public sealed class PhysicsProbe : Component
{
    public List<string> Events { get; } = new();

    public float LastRelativeSpeed { get; private set; }

    public ContactPoint? LastPoint { get; private set; }

    public int Begins { get; private set; }

    public int Helds { get; private set; }

    public int Enters { get; private set; }

    public int Exits { get; private set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Enters++;
        Events.Add($"enter {other.Object.Name}");
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Exits++;
        Events.Add($"exit {other.Object.Name}");
    }

    protected internal override void OnContactBegin(Contact contact)
    {
        Begins++;
        LastRelativeSpeed = contact.RelativeVelocity.Length();
        // A contact without points sets this to null, overwriting the point kept from an earlier
        // contact.
        LastPoint = contact.PointCount > 0 ? contact.GetPoint(0) : null;
        Events.Add($"begin {contact.Other.Object.Name}");
        BeginFrame = Time.FrameCount;
    }

    protected internal override void OnContactHeld(Contact contact) => Helds++;

    /// <summary>
    /// Holds the frame of the latest begin, since each new contact overwrites it; it stays 0 until
    /// the first.
    /// </summary>
    public long BeginFrame { get; private set; }
}
