using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Dashboard;

/// <summary>Points the minimap, and the follower that carries it along, at the vehicle the level controller chose.</summary>
public sealed class MinimapPlayerTarget : Component
{
    public MinimapDisplay? display;

    public MinimapSR? follower;

    protected override void OnCreate()
    {
        if (LevelManager.StaticInstance?.playerCar is not { } car) return;
        if (display != null) display.Target = car;
        if (follower != null) follower.playerCar = car;
    }
}
