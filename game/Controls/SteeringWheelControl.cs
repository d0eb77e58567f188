using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;

namespace Kerbside.Game.Controls;

/// <summary>
/// The on-screen steering wheel: grab it with a finger (or the mouse) and turn it; it steers through the chase
/// camera's relay and springs back to the centre when let go.
/// </summary>
public sealed class SteeringWheelControl : Component
{
    /// <summary>Wheel turn, in degrees either way, that gives full lock.</summary>
    public float maxWheelAngle = 120f;

    /// <summary>Degrees per second the wheel returns to the centre once released.</summary>
    public float returnSpeed = 540f;

    public UIButton? button;
    public VehicleCamera? relay;

    /// <summary>Current wheel turn in degrees, positive to the right.</summary>
    public float wheelAngle;

    private bool _grabbing;
    private float _grabPointerAngle;
    private float _grabWheelAngle;
    private float _sent = float.NaN;
    private UIRect? _rect;

    /// <summary>The steering value for a wheel turn: −1 full left to 1 full right.</summary>
    public float SteerValue => Math.Clamp(wheelAngle / maxWheelAngle, -1f, 1f);

    protected override void Start()
    {
        _rect = GetComponent<UIRect>();
        button ??= GetComponent<UIButton>();
    }

    protected override void Update()
    {
        if (button != null && button.IsHeld && _rect != null && PointerPosition(button.HeldBy) is Vector2 pointer)
        {
            float angle = ScreenAngle(pointer - _rect.ScreenCenter);
            if (!_grabbing)
            {
                _grabbing = true;
                _grabPointerAngle = angle;
                _grabWheelAngle = wheelAngle;
            }
            wheelAngle = Math.Clamp(_grabWheelAngle + CameraMath.DeltaAngle(_grabPointerAngle, angle), -maxWheelAngle, maxWheelAngle);
        }
        else
        {
            _grabbing = false;
            float step = returnSpeed * Time.UnscaledDeltaTime;
            wheelAngle = MathF.Abs(wheelAngle) <= step ? 0f : wheelAngle - MathF.Sign(wheelAngle) * step;
        }

        if (_rect != null) _rect.Rotation = -wheelAngle;
        float steer = SteerValue;
        if (relay != null && (float.IsNaN(_sent) || MathF.Abs(steer - _sent) > 0.005f || (steer == 0f && _sent != 0f)))
        {
            relay.CarSteer(steer);
            _sent = steer;
        }
    }

    /// <summary>Clockwise angle on screen (y down) of an offset from the wheel's centre, degrees.</summary>
    public static float ScreenAngle(Vector2 offset) => MathF.Atan2(offset.Y, offset.X) * (180f / MathF.PI);

    private Vector2? PointerPosition(int pointer)
    {
        var touches = Engine.Input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            if (touches[i].FingerId == pointer) return touches[i].Position;
        }
        return pointer == 0 ? Engine.Input.MousePosition : null;
    }
}
