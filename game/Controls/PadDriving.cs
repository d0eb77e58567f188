using Kerbside.Engine.Objects;
using Kerbside.Game.Cameras;

namespace Kerbside.Game.Controls;

/// <summary>
/// A game pad drives through the same relay as the keyboard and the on-screen controls: the stick steers, the
/// right trigger is the throttle and the left one the brake, all analog. Only changes are relayed, so the
/// keyboard keeps working while the pad rests.
/// </summary>
public sealed class PadDriving : Component
{
    public VehicleCamera? relay;

    private float _steer, _throttle, _brake;

    protected override void Update()
    {
        var r = relay;
        if (r == null) return;
        var pad = Engine.Gamepad;
        float steer = pad.Steer, throttle = pad.Throttle, brake = pad.Brake;
        if (steer != _steer) r.CarSteer(steer);
        if (throttle != _throttle) r.CarAccelForward(throttle);
        if (brake != _brake) r.CarAccelBack(-brake);
        _steer = steer;
        _throttle = throttle;
        _brake = brake;
    }
}
