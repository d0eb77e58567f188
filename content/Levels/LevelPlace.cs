namespace Kerbside.Content.Levels;

/// <summary>
/// A place in the level data, written as ["C3", "C4", 30]: 30 metres from node C3 along the street
/// towards C4, facing C4. <see cref="Field"/> is where it was written, for error messages.
/// </summary>
public sealed record LevelPlace(string From, string To, float At, string Field);
