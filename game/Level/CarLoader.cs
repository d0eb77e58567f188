using Kerbside.Engine.Objects;
using Kerbside.Game.State;

namespace Kerbside.Game.Level;

/// <summary>Switches on the chosen vehicle of a scene's vehicle list and offers a retry and a way home.</summary>
public sealed class CarLoader : Component
{
    /// <summary>The last vehicle number this loader has an entry for.</summary>
    public const int HighestCar = 2;

    public SceneObject?[] AllCars = Array.Empty<SceneObject?>();

    protected override void OnCreate()
    {
        var prefs = Engine.Preferences;
        if (prefs.GetInt(PrefKeys.CarID) > HighestCar) prefs.SetInt(PrefKeys.CarID, HighestCar);
        int id = prefs.GetInt(PrefKeys.CarID);
        // A negative number (a damaged store) would index nothing; the starting vehicle stands in.
        if (id < 0) id = 0;
        if (id < AllCars.Length) AllCars[id]?.SetActive(true);
    }

    public void RetryLevel() => Engine.Scenes.Load(1);

    public void GotoHome() => Engine.Scenes.Load(0);
}
