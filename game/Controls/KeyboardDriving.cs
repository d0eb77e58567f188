using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Game.Cameras;

namespace Kerbside.Game.Controls;

/// <summary>
/// On a desktop the keyboard drives through the same relay as the on-screen controls: arrow keys or WASD,
/// space for the handbrake, shift for the boost. The arrow keys steer through a <see cref="SteerRamp"/>.
/// Control with Up (or W) presses the pedal only a little: the car pulls away gently and keeps to a steady town pace. The keyboard writes only while its keys
/// are in use (and once when they come back to rest), so the on-screen controls keep working alongside.
/// </summary>
public sealed class KeyboardDriving : Component
{
    /// <summary>Forward pedal with Control held: a light foot.</summary>
    public const float LightPedal = 0.06f;

    public VehicleCamera? relay;

    private readonly SteerRamp _steering = new();
    private float _sentPedal;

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
        if (_steering.Step(held, dt, keys.KeyboardSteerIn, keys.KeyboardSteerOut, r.carScript?.speed ?? 0f, out float steer)) r.CarSteer(steer);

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
