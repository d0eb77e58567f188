using Kerbside.Engine.Objects;
using Kerbside.Game.Cameras;

namespace Kerbside.Game.Dashboard;

/// <summary>Refreshes the chase camera's dashboard every frame.</summary>
public sealed class DashboardRefresh : Component
{
    public VehicleCamera? camera;

    protected override void Update() => camera?.ShowCarUI();
}
