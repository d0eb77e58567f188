/*
 * Starts the gameplay scene for a test and gives short access to the objects it usually needs.
 * Start stores the choices, registers the content, loads the scene and steps two frames before
 * returning. The level manager is static, so starting a second rig also changes what the first
 * one's Level and Car return.
 */
using System.Numerics;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Scenes.Gameplay;

/// <summary>The real gameplay scene, headless, with the stored choices a level page would write.</summary>
internal sealed class GameplayRig
{
    public required GameEngine Engine { get; init; }
    public required HeadlessHost Host { get; init; }

    /// <summary>
    /// Looked up on each access, so after a reload it gives the current level; a reference kept by
    /// a test would not.
    /// </summary>
    public LevelManager Level => LevelManager.StaticInstance!;

    public VehicleControl Car => Level.PlayerSrObj!;

    public VehicleCamera Chase => Engine.ActiveScene.FindFirst<VehicleCamera>()!;

    public PreferenceStore Prefs => Engine.Preferences;

    /// <summary>
    /// The level is stored for all three level-based modes, so the caller need not know which key a
    /// mode reads. The callback runs after these defaults and before the load, so it can override
    /// any of them.
    /// </summary>
    public static GameplayRig Start(int mode, int level = 0, int car = 0, Action<PreferenceStore>? prefs = null)
    {
        LevelManager.StaticInstance = null;
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        var p = engine.Preferences;
        p.SetInt(PrefKeys.Mode, mode);
        p.SetInt(PrefKeys.CarID, car);
        p.SetInt(PrefKeys.ArrivalLevelID, level);
        p.SetInt(PrefKeys.CkPointLevelID, level);
        p.SetInt(PrefKeys.ParkingLevelID, level);
        prefs?.Invoke(p);
        GameContent.Register(engine);
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        var host = new HeadlessHost(engine, 1f / 60f);
        host.Step(2);
        return new GameplayRig { Engine = engine, Host = host };
    }

    /// <summary>Screen centre of a named UI object of the HUD, as last laid out.</summary>
    public Vector2 ScreenCentre(string name)
    {
        // Fails with the object's name when the lookup finds nothing, as a null would only surface
        // later.
        var o = Engine.ActiveScene.FindByName(name) ?? throw new InvalidOperationException($"no active '{name}' in the scene");
        return o.GetComponent<UIRect>()!.ScreenCenter;
    }
}
