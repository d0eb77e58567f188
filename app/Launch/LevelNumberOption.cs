/*
 * Checks the --level text and hands the index to the engine's shared LevelLaunch, which stores it
 * under the key for the mode in force.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;

namespace Kerbside.App.Launch;

/// <summary>--level N: the level index (0 to 9) of the mode played.</summary>
public sealed class LevelNumberOption : AppOption
{
    public override string Name => "--level";
    public override string? ValueName => "N";
    public override string Help => "with --mode: level index 0 to 9 (default: the stored one)";
    public override int? StartScene => LevelLaunch.GameplayScene;

    /// <summary>
    /// Non-numeric text, or a number such as 10, throws ArgumentException before anything is
    /// stored.
    /// </summary>
    public override void Apply(GameEngine engine, string? value) =>
        LevelLaunch.For(engine).SetLevel(engine.Preferences, LevelLaunch.ParseNumber(Name, value, 0, PlayModeRules.LevelsPerMode - 1));
}
