using Kerbside.Game.Level;

namespace Kerbside.Content.Levels;

/// <summary>
/// One level as written in levels.json. <see cref="Target"/> is the finish (Arrival target,
/// Checkpoint finish); Parking levels end in bay <see cref="Bay"/> of car park <see cref="CarPark"/>.
/// Times are whole seconds on the level clock.
/// </summary>
public sealed record LevelDefinition(PlayMode Kind, int Index, LevelPlace Start, LevelPlace? Target, IReadOnlyList<LevelPlace> Gates,
    LevelPlace? RoadBlock, string? CarPark, int Bay, int TimeLimit, int Reference, string Field)
{
    /// <summary>Name used in reports: "arrival_3".</summary>
    public string Name => $"{Kind.ToString().ToLowerInvariant()}_{Index}";
}
