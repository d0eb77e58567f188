namespace Kerbside.Content.Scenes.Gameplay;

/// <summary>Object layers of the gameplay scene.</summary>
public static class GameplayLayers
{
    /// <summary>Buildings, walls and other solid scenery: the layers the chase camera cannot see through.</summary>
    public const int Scenery = 0;

    /// <summary>The player's vehicles, never in the camera's way.</summary>
    public const int Vehicles = 8;

    /// <summary>Traffic cars.</summary>
    public const int Traffic = 9;

    /// <summary>Marks only the minimap draws (the route band, road block discs); the driver's cameras leave them out.</summary>
    public const int MapOnly = 10;
}
