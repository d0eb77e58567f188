using Kerbside.Engine.Objects;

namespace Kerbside.Game.Traffic;

/// <summary>Marks a traffic zone: the level controller switches the whole object on and off by distance to the player.</summary>
public class AICarZones : Component
{
}
