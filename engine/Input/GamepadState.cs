using Kerbside.Engine.Settings;

namespace Kerbside.Engine.Input;

/// <summary>
/// The game pad as the game reads it: steering from the stick through the player's dead zone and curve, throttle
/// and brake from the triggers, the buttons as keys of the input state, a stick pushed far over also as the
/// direction pad (for the menus), and whether a pad was unplugged. A device backend, or a test, hands it one
/// <see cref="GamepadReading"/> a frame before the engine's frame.
/// </summary>
public sealed class GamepadState
{
    /// <summary>Stick travel that counts as a direction-pad press in the menus, and where it lets go again.</summary>
    public const float MenuPush = 0.6f, MenuRelease = 0.4f;

    private int _held;
    private float _horizontal, _vertical;
    private bool _triggersAtRest;

    public bool Connected { get; private set; }

    /// <summary>−1 (left) to 1 (right), after the dead zone and the curve.</summary>
    public float Steer { get; private set; }

    /// <summary>0 to 1 from the right trigger.</summary>
    public float Throttle { get; private set; }

    /// <summary>0 to 1 from the left trigger.</summary>
    public float Brake { get; private set; }

    /// <summary>How many times a connected pad went away; a running level pauses when it goes up.</summary>
    public int Removals { get; private set; }

    /// <summary>How many times a pad was connected (the first one included).</summary>
    public int Arrivals { get; private set; }

    /// <summary>Forgets the buttons held (the input state let every key go, as when the window lost the focus).</summary>
    public void LetGo()
    {
        _held = 0;
        _horizontal = _vertical = 0f;
    }

    public void Apply(in GamepadReading reading, ControlSettings controls, InputState input)
    {
        if (!reading.Connected)
        {
            if (Connected) Removals++;
            Connected = false;
            Steer = Throttle = Brake = 0f;
            _triggersAtRest = false;
            Send(0, input);
            SetAxes(input, 0f, 0f);
            return;
        }
        if (!Connected) Arrivals++;
        Connected = true;
        Steer = controls.ShapeStick(reading.LeftX);
        float stickUp = -controls.ShapeStick(reading.LeftY);
        // Triggers rest at −1; some pads read 0 until first touched, so they count only after a reading at rest.
        if (reading.LeftTrigger < -0.9f && reading.RightTrigger < -0.9f) _triggersAtRest = true;
        Throttle = _triggersAtRest ? Pedal(reading.RightTrigger) : 0f;
        Brake = _triggersAtRest ? Pedal(reading.LeftTrigger) : 0f;

        int buttons = reading.Buttons;
        buttons |= StickAsPad(reading.LeftX, Key.GamepadLeft, Key.GamepadRight);
        buttons |= StickAsPad(reading.LeftY, Key.GamepadUp, Key.GamepadDown);
        Send(buttons, input);
        float pedals = Throttle - Brake;
        SetAxes(input, Steer, Math.Abs(pedals) > Math.Abs(stickUp) ? pedals : stickUp);
    }

    private void SetAxes(InputState input, float h, float v)
    {
        if (h != _horizontal) input.SetAxis("Horizontal", h);
        if (v != _vertical) input.SetAxis("Vertical", v);
        _horizontal = h;
        _vertical = v;
    }

    private static float Pedal(float trigger) => float.IsFinite(trigger) ? Math.Clamp((trigger + 1f) / 2f, 0f, 1f) : 0f;

    // With hysteresis, so a stick held near the threshold does not flicker presses.
    private int StickAsPad(float value, Key negative, Key positive)
    {
        if (!float.IsFinite(value)) return 0;
        return Pushed(-value, negative) | Pushed(value, positive);
    }

    private int Pushed(float travel, Key key)
    {
        int bit = 1 << (key - Key.GamepadA);
        bool wasDown = (_held & bit) != 0;
        return travel > (wasDown ? MenuRelease : MenuPush) ? bit : 0;
    }

    private void Send(int buttons, InputState input)
    {
        int changed = buttons ^ _held;
        for (int i = 0; i < GamepadReading.ButtonCount; i++)
        {
            int bit = 1 << i;
            if ((changed & bit) == 0) continue;
            if ((buttons & bit) != 0) input.PressKey(Key.GamepadA + i);
            else input.ReleaseKey(Key.GamepadA + i);
        }
        _held = buttons;
    }
}
