using Kerbside.Engine.Objects;

namespace Kerbside.Game.Ads;

/// <summary>Marks the ad manager object that the start-up placement finds or makes.</summary>
public sealed class ADManager : Component
{
    /// <summary>The object's name, and the name of its template among the named resources.</summary>
    public const string ResourceName = "ADManager";
}
