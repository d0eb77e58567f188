namespace Kerbside.Game.Replays;

/// <summary>A replay file that cannot be played: not one of ours, from a newer version, or damaged. The message says which.</summary>
public sealed class ReplayFileException(string message, Exception? inner = null) : Exception(message, inner);
