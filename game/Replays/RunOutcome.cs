namespace Kerbside.Game.Replays;

/// <summary>How a recorded run ended; the numbers are kept in replay files.</summary>
public enum RunOutcome : byte
{
    Playing,
    Won,
    Failed,
    Left,
}
