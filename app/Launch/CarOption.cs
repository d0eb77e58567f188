using Kerbside.Engine.Hosting;
using Kerbside.Game.State;

namespace Kerbside.App.Launch;

/// <summary>--car N: the vehicle number driven, as the garage stores it.</summary>
public sealed class CarOption : AppOption
{
    /// <summary>The garage's vehicles are numbered 0 to 5.</summary>
    public const int LastVehicle = StoredRanges.VehicleCount - 1;

    public override string Name => "--car";
    public override string? ValueName => "N";
    public override string Help => "with --mode: drive vehicle N (0 to 5)";
    public override int? StartScene => LevelLaunch.GameplayScene;

    /// <summary>
    /// An owned vehicle becomes the stored choice, as the garage would make it; one not owned is driven in this run
    /// only, and the stored choice stays what it was.
    /// </summary>
    public override void Apply(GameEngine engine, string? value)
    {
        int vehicle = LevelLaunch.ParseNumber(Name, value, 0, LastVehicle);
        var prefs = engine.Preferences;
        if (vehicle == 0 || prefs.GetInt(PrefKeys.Car(vehicle)) == PrefKeys.CarOwned)
        {
            prefs.SetInt(PrefKeys.CarID, vehicle);
            return;
        }
        prefs.SetIntForThisRun(PrefKeys.CarID, vehicle);
        engine.Log.Write($"Vehicle {vehicle} is not owned: it is driven in this run only, and the garage's choice stays as saved.");
    }
}
