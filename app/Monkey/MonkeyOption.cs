using System.Runtime.CompilerServices;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Monkey;

namespace Kerbside.App.Monkey;

/// <summary>
/// --monkey SEED: random player events from the seed, with the save's invariants checked after each. Headless it runs
/// through <see cref="MonkeySession"/> (10,000 events unless --frames or --seconds say otherwise); in the window the
/// player takes the window's frames until the limits, a fault or the game's own quit.
/// </summary>
public sealed class MonkeyOption : AppOption
{
    public const long DefaultEvents = 10_000;

    private static readonly ConditionalWeakTable<GameEngine, MonkeyPlayer> Players = new();

    public override string Name => "--monkey";
    public override string? ValueName => "SEED";
    public override string Help => "play random events from SEED, checking the save after each (on a fresh data folder unless --data-dir)";

    public override void Apply(GameEngine engine, string? value)
    {
        var player = new MonkeyPlayer(ParseSeed(value));
        Players.AddOrUpdate(engine, player);
        player.Attach(engine);
    }

    public static MonkeyPlayer? PlayerOf(GameEngine engine) => Players.TryGetValue(engine, out var p) ? p : null;

    /// <summary>The seed of a --monkey on the command line, or null.</summary>
    public static int? SeedIn(AppOptions options)
    {
        foreach (var (option, value) in options.Extensions)
        {
            if (option is MonkeyOption) return ParseSeed(value);
        }
        return null;
    }

    private static int ParseSeed(string? value) =>
        int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int seed)
            ? seed
            : throw new ArgumentException($"--monkey expects a whole number seed, not '{value}'");
}
