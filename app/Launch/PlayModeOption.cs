/*
 * Turns the --mode name into its stored number and passes it to the engine's LevelLaunch, which
 * also rewrites a level already given by --level.
 */
using Kerbside.Engine.Hosting;

namespace Kerbside.App.Launch;

/// <summary>--mode arrival|checkpoint|parking|free: starts the gameplay scene in that mode.</summary>
public sealed class PlayModeOption : AppOption
{
    public override string Name => "--mode";
    public override string? ValueName => "MODE";
    public override string Help => "play a level at once: arrival, checkpoint, parking or free";
    public override int? StartScene => LevelLaunch.GameplayScene;

    /// <summary>
    /// A missing or unknown name throws in ParseMode, before any preference changes.
    /// </summary>
    public override void Apply(GameEngine engine, string? value) =>
        LevelLaunch.For(engine).SetMode(engine, LevelLaunch.ParseMode(value));
}
