using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// Keeps the minimap with the player's vehicle: every frame its object moves to the vehicle's x and z, each plus
/// <see cref="Offset"/>, at its own height, and the map picture turns with the vehicle's heading so the vehicle always
/// points up. In the gameplay scene its object is the rig holding the minimap's camera, which sits at
/// (−50, 0, −50) inside it, so the camera comes out straight over the vehicle; the minimap display keeps the camera's
/// height and looks straight down.
/// </summary>
public sealed class MinimapSR : Component
{
    /// <summary>How far east and north of the vehicle the rig stands, metres.</summary>
    public const float Offset = 50f;

    public Transform? playerCar;

    /// <summary>The minimap picture in the HUD.</summary>
    public UIRect? minimapUIObj;

    protected override void Update()
    {
        if (playerCar == null) return;
        var car = playerCar.Position;
        Transform.Position = new System.Numerics.Vector3(car.X + Offset, Transform.Position.Y, car.Z + Offset);
        if (minimapUIObj != null) minimapUIObj.Rotation = playerCar.EulerAngles.Y;
    }
}
