using Kerbside.Content.Levels;
using Kerbside.Content.Town;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Autopilot;
using Kerbside.Game.Level;
using Kerbside.Game.Roads;
using Kerbside.Game.State;

namespace Kerbside.Content.Scenes.Gameplay;

/// <summary>Puts the autopilot in the driver's seat of every gameplay scene an engine loads.</summary>
public static class AutopilotSetup
{
    /// <summary>How the autopilot drives: briskly on the streets, slowly in car parks.</summary>
    public static readonly DrivingLimits Limits = new()
    {
        StreetSpeed = 19f,
        AisleSpeed = 5f,
        MinimumSpeed = 3f,
        FinalSpeed = 3f,
        LateralAcceleration = 2.8f,
        Braking = 3.5f,
    };

    /// <summary>From now on the gameplay scene is built with an autopilot for the stored mode and level.</summary>
    public static void Enable(GameEngine engine, DrivingLimits? limits = null) =>
        engine.Scenes.Register(GameplayScene.BuildIndex, "gameplay", scene =>
        {
            GameplayScene.Build(scene, GameplayScene.CreateWorld());
            Add(scene, limits: limits);
        });

    /// <summary>The autopilot's limits at a share of its usual pace (0.7: a careful newcomer).</summary>
    public static DrivingLimits AtPace(float pace) => Limits with
    {
        StreetSpeed = Limits.StreetSpeed * pace,
        AisleSpeed = Limits.AisleSpeed * Math.Min(1f, pace + 0.2f),
        LateralAcceleration = Limits.LateralAcceleration * pace * pace,
        Braking = Limits.Braking * pace,
    };

    /// <summary>Adds the autopilot for the level the store asks for (the free mode tours the Arrival targets).</summary>
    public static Autopilot Add(Scene scene, TownNetwork? network = null, LevelTable? levels = null, DrivingLimits? limits = null)
    {
        var net = network ?? TownNetwork.Shipped;
        var table = levels ?? LevelTable.Shipped;
        var l = limits ?? Limits;
        var prefs = scene.Engine.Preferences;
        // The free mode has no finish: its tour goes round again, lap after lap.
        var tour = PlayModeRules.LevelIndexKey(StoredMode(prefs)) == null ? TownTour.Plan(net, table, l) : null;
        var path = tour != null ? tour.NextLap() : PathFor(prefs, net, table, l);
        return scene.Create("Autopilot").AddComponent(new Autopilot
        {
            path = path,
            nextPath = tour == null ? null : tour.NextLap,
            limits = l,
            trafficMask = 1 << Gameplay.GameplayLayers.Traffic,
        });
    }

    private static PlayMode StoredMode(Engine.Storage.PreferenceStore prefs) => PlayModeRules.FromStored(prefs.GetInt(PrefKeys.Mode), PlayMode.Arrivial);

    public static RoutePath? PathFor(Engine.Storage.PreferenceStore prefs, TownNetwork net, LevelTable table, DrivingLimits limits)
    {
        var mode = StoredMode(prefs);
        if (PlayModeRules.LevelIndexKey(mode) is not { } key) return TownTour.Plan(net, table, limits).NextLap();
        int index = Math.Clamp(prefs.GetInt(key), 0, PlayModeRules.LevelsPerMode - 1);
        return LevelLayout.Resolve(table.Of(mode)[index], net).Path(net.Graph, limits);
    }
}
