using System.Globalization;

namespace Kerbside.Game.Monkey;

/// <summary>What a monkey run did and found.</summary>
public sealed class MonkeyTally
{
    public long Events { get; internal set; }

    public long Frames { get; internal set; }

    /// <summary>Checks that found the player's car in a level and looked at its pose, speed and ground.</summary>
    public long CarChecks { get; internal set; }

    /// <summary>Time spent checking the invariants, in stopwatch ticks (measured only, it decides nothing).</summary>
    public long CheckTicks { get; internal set; }

    /// <summary>Gameplay scenes the monkey got into (each load of a level counts once).</summary>
    public int LevelsEntered { get; internal set; }

    /// <summary>Levels whose results panel (a win) came up.</summary>
    public int LevelsWon { get; internal set; }

    /// <summary>Times the game was started again after it quit (its own exit button).</summary>
    public int Restarts { get; internal set; }

    /// <summary>Exceptions thrown out of a frame.</summary>
    public int Exceptions { get; internal set; }

    public int InvariantFailures { get; internal set; }

    /// <summary>The first fault, with its seed and event number, or null.</summary>
    public string? Failure { get; internal set; }

    /// <summary>The event number of the first fault (0 for none).</summary>
    public long FailedAtEvent { get; internal set; }

    /// <summary>A hash of every event and pause in order: two runs with the same seed have the same one.</summary>
    public ulong SequenceHash { get; internal set; } = 14695981039346656037UL;

    public void Add(MonkeyTally other)
    {
        Events += other.Events;
        Frames += other.Frames;
        CarChecks += other.CarChecks;
        CheckTicks += other.CheckTicks;
        LevelsEntered += other.LevelsEntered;
        LevelsWon += other.LevelsWon;
        Restarts += other.Restarts;
        Exceptions += other.Exceptions;
        InvariantFailures += other.InvariantFailures;
        if (Failure == null && other.Failure != null)
        {
            Failure = other.Failure;
            FailedAtEvent = other.FailedAtEvent;
        }
        Mix((ulong)other.SequenceHash);
    }

    internal void Mix(ulong value)
    {
        ulong h = SequenceHash;
        for (int i = 0; i < 8; i++)
        {
            h ^= (value >> (8 * i)) & 0xFF;
            h *= 1099511628211UL;
        }
        SequenceHash = h;
    }

    /// <summary>One line: events, frames, levels entered and won, restarts, the sequence hash and the first fault.</summary>
    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        var line = $"monkey: {Events.ToString(inv)} events, {Frames.ToString(inv)} frames ({CarChecks.ToString(inv)} with the car checked), {LevelsEntered.ToString(inv)} levels entered, " +
            $"{LevelsWon.ToString(inv)} won, {Restarts.ToString(inv)} restarts, sequence {SequenceHash.ToString("x16", inv)}";
        return Failure == null ? line + ", no faults" : line + $"; {Failure}";
    }
}
