using Kerbside.Engine.Objects;

namespace Kerbside.Game.Camera;

/// <summary>Refreshes the chase camera's dashboard every frame.</summary>
public sealed class DashboardRefresh : Component
{
    public VehicleCamera? camera;

    protected override void Update() => camera?.ShowCarUI();
}
