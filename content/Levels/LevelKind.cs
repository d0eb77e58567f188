namespace Kerbside.Content.Levels;

/// <summary>The three goal modes, in the order of the level page.</summary>
public enum LevelKind
{
    Arrival = 0,
    Checkpoint = 1,
    Parking = 2,
}
