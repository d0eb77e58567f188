namespace Kerbside.Game.FrontEnd;

/// <summary>Where the front end stands: a page, or the play mode chosen on the level page.</summary>
public enum MenuMode
{
    MainMenu = 0,
    CarSelection = 1,
    LevelSelection = 2,
    Arrivial = 3,
    Checkpoint = 4,
    Parking = 5,
    FreeMode = 6,
}
