using Kerbside.Engine.Objects;
using Kerbside.Game.Vehicle;

namespace Kerbside.Game.Cameras;

/// <summary>Hands the chase camera and the driver's input to one vehicle out of several.</summary>
public sealed class CarSwitch : Component
{
    public Transform[] Cars = [];

    /// <summary>Transform of the main camera, which carries the chase camera.</summary>
    public Transform? MyCamera;

    public void CurrentCarActive(int current)
    {
        var camera = MyCamera?.Object.GetComponent<VehicleCamera>();
        for (int i = 0; i < Cars.Length; i++)
        {
            var car = Cars[i];
            if (car == null) continue;
            var control = car.Object.GetComponent<VehicleControl>();
            if (i == current)
            {
                if (camera != null)
                {
                    camera.target = car;
                    camera.Switch = 0;
                    if (control != null) camera.cameraSwitchView = control.carSetting.cameraSwitchView;
                }
                if (control != null) control.activeControl = true;
            }
            else if (control != null)
            {
                control.activeControl = false;
            }
        }
    }
}
