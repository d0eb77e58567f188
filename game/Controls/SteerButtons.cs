using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;

namespace Kerbside.Game.Controls;

/// <summary>
/// The left and right arrow buttons. They steer like the arrow keys (<see cref="SteerRamp"/>, at the player's
/// steering rates): the wheel turns in while one is held and comes back when it is let go, less far the faster
/// the car goes; straight when both or neither are held.
/// </summary>
public sealed class SteerButtons : Component
{
    public UIButton? left;
    public UIButton? right;
    public VehicleCamera? relay;

    private readonly SteerRamp _steering = new();

    protected override void Update()
    {
        if (relay == null) return;
        int held = (right is { IsHeld: true } ? 1 : 0) - (left is { IsHeld: true } ? 1 : 0);
        var keys = Engine.PlayerSettings.Controls;
        if (_steering.Step(held, Time.DeltaTime, keys.KeyboardSteerIn, keys.KeyboardSteerOut, relay.carScript?.speed ?? 0f, out float steer))
        {
            relay.CarSteer(steer);
        }
    }

    protected override void OnDisable()
    {
        // Hiding the arrows (pause, steering style switched) must not leave the wheels turned.
        if (_steering.Owns) relay?.CarSteer(0f);
        _steering.Reset();
    }
}
