/*
 * Loads a garage scene with three inactive vehicles and a CarLoader, then checks which vehicle a
 * stored CarID switches on and which scene each button leads to. Load writes the preference before
 * it loads the scene, because the loader has made its choice by the time Load returns, without a
 * frame being stepped. The caller owns the returned engine and disposes it.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.Game.Tests.Level;

public class CarLoaderTests
{
    private static (GameEngine Engine, SceneObject[] Cars) Load(int? storedCar)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        if (storedCar is { } id) engine.Preferences.SetInt(PrefKeys.CarID, id);
        var cars = new SceneObject[3];
        engine.Scenes.Register(0, "home", s => s.Create("home"));
        engine.Scenes.Register(1, "garage", s =>
        {
            for (int i = 0; i < cars.Length; i++)
            {
                cars[i] = s.Create("vehicle " + i);
                // All vehicles start switched off, so one found active later was switched on
                // during the load.
                cars[i].SetActive(false);
            }
            s.Create("loader").AddComponent(new CarLoader { AllCars = cars });
        });
        engine.Scenes.LoadNow(1);
        return (engine, cars);
    }

    [Theory]
    [InlineData(4, 2, 2)]       // lowered to the last vehicle it has
    [InlineData(3, 2, 2)]
    [InlineData(2, 2, 2)]
    [InlineData(1, 1, 1)]
    [InlineData(null, 0, 0)]    // absent: the starting vehicle, nothing written
    [InlineData(-1, -1, 0)]     // a damaged value: nothing to index, the starting vehicle shows
    public void Clamps_the_stored_vehicle_and_switches_it_on(int? stored, int storedAfter, int shown)
    {
        var (engine, cars) = Load(stored);
        using var _ = engine;
        Assert.Equal(storedAfter, engine.Preferences.GetInt(PrefKeys.CarID));
        // An absent key also reads as 0, so only HasKey shows that the null row wrote nothing.
        Assert.Equal(stored != null, engine.Preferences.HasKey(PrefKeys.CarID));
        for (int i = 0; i < cars.Length; i++) Assert.Equal(i == shown, cars[i].ActiveSelf);
    }

    [Theory]
    [InlineData("retry", 1)]
    [InlineData("home", 0)]
    [InlineData("return", 0)]
    public void Buttons_load_at_once(string button, int scene)
    {
        var (engine, _) = Load(0);
        using var __ = engine;
        var loader = engine.ActiveScene.FindFirst<CarLoader>()!;
        var home = engine.ActiveScene.Create("return").AddComponent<ReturnHome>();
        switch (button)
        {
            case "retry": loader.RetryLevel(); break;
            case "home": loader.GotoHome(); break;
            default: home.LoadScence(); break;
        }
        // The call only queues a foreground load; the frame below carries it out.
        Assert.False(engine.Scenes.PendingLoad!.IsBackground);
        engine.Frame(0.02f);
        Assert.Equal(scene, engine.Scenes.ActiveBuildIndex);
        // Retry stays on build index 1, so only a different loader instance proves that the scene
        // was built again.
        Assert.NotSame(loader, engine.ActiveScene.FindFirst<CarLoader>());
    }
}
