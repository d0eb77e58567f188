using Kerbside.Engine.Hosting;
using Kerbside.Game.State;

namespace Kerbside.App.Launch;

/// <summary>--car N: the vehicle number driven, as the garage stores it.</summary>
public sealed class CarOption : AppOption
{
    /// <summary>The garage's vehicles are numbered 0 to 5.</summary>
    public const int LastVehicle = 5;

    public override string Name => "--car";
    public override string? ValueName => "N";
    public override string Help => "with --mode: drive vehicle N (0 to 5)";
    public override int? StartScene => LevelLaunch.GameplayScene;

    public override void Apply(GameEngine engine, string? value) =>
        engine.Preferences.SetInt(PrefKeys.CarID, LevelLaunch.ParseNumber(Name, value, 0, LastVehicle));
}
