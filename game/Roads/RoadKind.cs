namespace Kerbside.Game.Roads;

/// <summary>What a stretch of the road network is: a town street or a car park aisle.</summary>
public enum RoadKind
{
    Street = 0,
    Aisle = 1,
}
