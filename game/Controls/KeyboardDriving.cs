using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Game.Cameras;
using Kerbside.Game.Vehicle;

namespace Kerbside.Game.Controls;

/// <summary>
/// On a desktop the keyboard drives through the same relay as the on-screen controls: arrow keys or WASD,
/// space for the handbrake, shift for the boost. An arrow key turns the wheel in over a short time and lets it
/// come back to the centre when released, and the most it turns shrinks with speed, so that a tap at town
/// speed moves the car over a lane instead of throwing it round. Control with Up (or W) presses the pedal only
/// a little: the car pulls away gently and keeps to a steady town pace. The keyboard writes only while its keys
/// are in use (and once when they come back to rest), so the on-screen controls keep working alongside.
/// </summary>
public sealed class KeyboardDriving : Component
{
    /// <summary>Steering travel per second while an arrow is held (full lock in 0.2 s).</summary>
    public const float SteerIn = 5f;

    /// <summary>Steering travel per second back towards the centre once the arrow is let go.</summary>
    public const float SteerOut = 5f;

    /// <summary>Speed (the vehicle's unit) up to which the full lock is offered; above it the lock shrinks as 1 / speed.</summary>
    public const float FullLockSpeed = 12f;

    /// <summary>The smallest share of the lock left at any speed.</summary>
    public const float MinimumLock = 0.06f;

    /// <summary>Forward pedal with Control held: a light foot.</summary>
    public const float LightPedal = 0.06f;

    public VehicleCamera? relay;

    private float _steer;      // -1 … 1 before the speed's lock
    private bool _steering;    // the keyboard owns the steering input
    private float _sentPedal;

    /// <summary>The share of the full steering lock that the keys may ask for at a speed.</summary>
    public static float Lock(float speed)
    {
        float s = MathF.Abs(speed);
        return s <= FullLockSpeed ? 1f : MathF.Max(MinimumLock, FullLockSpeed / s);
    }

    /// <summary>The wheel position after one frame of keys: towards the held direction, or back to the centre.</summary>
    public static float Ramp(float steer, int held, float dt) => Ramp(steer, held, dt, SteerIn, SteerOut);

    /// <summary>The same at the player's own rates (travel per second in, and back to the centre).</summary>
    public static float Ramp(float steer, int held, float dt, float steerIn, float steerOut)
    {
        if (held == 0 || (steer != 0f && MathF.Sign(steer) != held)) return VehicleControl.MoveTowards(steer, 0f, steerOut * dt);
        return VehicleControl.MoveTowards(steer, held, steerIn * dt);
    }

    protected override void Update()
    {
        var r = relay;
        if (r == null) return;
        var input = Engine.Input;
        float dt = Time.DeltaTime;

        bool light = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        var keys = Engine.PlayerSettings.Controls;
        bool fwd = Held(input, keys[InputAction.Throttle]);
        float pedal = fwd ? (light ? LightPedal : 1f) : 0f;
        if (pedal != _sentPedal || Changed(input, keys[InputAction.Throttle], out _))
        {
            r.CarAccelForward(pedal);
            _sentPedal = pedal;
        }
        if (Changed(input, keys[InputAction.Brake], out bool back)) r.CarAccelBack(back ? -1f : 0f);

        bool left = Held(input, keys[InputAction.SteerLeft]);
        bool right = Held(input, keys[InputAction.SteerRight]);
        int held = (right ? 1 : 0) - (left ? 1 : 0);
        if (held != 0 || _steering)
        {
            if (dt > 0f) _steer = Ramp(_steer, held, dt, keys.KeyboardSteerIn, keys.KeyboardSteerOut);
            float speed = r.carScript?.speed ?? 0f;
            r.CarSteer(_steer * Lock(speed));
            _steering = held != 0 || _steer != 0f;
        }

        if (Changed(input, keys[InputAction.Handbrake], out bool brake)) r.CarHandBrake(brake);
        if (Changed(input, keys[InputAction.Boost], out bool boost)) r.CarShift(boost);
    }

    /// <summary>True in a frame one of the action's keys went down or up; <paramref name="held"/> says whether one is held now.</summary>
    private static bool Changed(InputState input, InputBinding binding, out bool held)
    {
        held = binding.Held(input);
        return binding.Pressed(input) || binding.Released(input);
    }

    private static bool Held(InputState input, InputBinding binding) => binding.Held(input);
}
