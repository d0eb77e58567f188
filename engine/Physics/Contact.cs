namespace Kerbside.Engine.Physics;

/// <summary>A contact between two colliders as seen from one side.</summary>
public sealed class Contact
{
    /// <summary>The other side's collider.</summary>
    public Collider Other { get; internal set; } = null!;
}
