using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;

namespace Kerbside.Game.Controls;

/// <summary>The left and right arrow buttons: full lock while one is held, straight when both or neither are.</summary>
public sealed class SteerButtons : Component
{
    public UIButton? left;
    public UIButton? right;
    public VehicleCamera? relay;

    private int _sent = int.MinValue;

    protected override void Update()
    {
        int steer = (right is { IsHeld: true } ? 1 : 0) - (left is { IsHeld: true } ? 1 : 0);
        if (steer == _sent || relay == null) return;
        relay.CarSteer(steer);
        _sent = steer;
    }

    protected override void OnDisable()
    {
        // Hiding the arrows (pause, steering style switched) must not leave the wheels turned.
        if (_sent != 0 && _sent != int.MinValue) relay?.CarSteer(0f);
        _sent = int.MinValue;
    }
}
