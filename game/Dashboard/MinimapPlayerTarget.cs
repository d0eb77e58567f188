using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Dashboard;

/// <summary>Points the minimap at the vehicle the level controller chose.</summary>
public sealed class MinimapPlayerTarget : Component
{
    public MinimapDisplay? display;

    protected override void OnCreate()
    {
        if (display != null && LevelManager.StaticInstance?.playerCar is { } car) display.Target = car;
    }
}
