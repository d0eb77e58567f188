using Kerbside.Content.Town;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Bench;

/// <summary>
/// Rides on the player's car and counts the contacts it starts: with fixed scenery that is not a driving
/// surface (walls, buildings, trees, lamps, road blocks), and with traffic cars.
/// </summary>
public sealed class ContactTally : Component
{
    public int Walls { get; private set; }

    public int Traffic { get; private set; }

    protected internal override void OnContactBegin(Contact contact)
    {
        var other = contact.Other;
        string tag = other.Object.Tag;
        if (tag == "AI" || tag == "Car Collider" || other.AttachedBody?.Object.Tag == "AI") Traffic++;
        else if (other.AttachedBody == null && Array.IndexOf(SurfaceTags.All, tag) < 0) Walls++;
    }
}
