using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Roads;
using Kerbside.Game.Replays;
using Kerbside.Game.Vehicle;

namespace Kerbside.Game.Autopilot;

/// <summary>
/// A virtual driver for the player's vehicle. It follows a planned path and drives only through the
/// keyboard a player uses (arrow keys, space), pulsing the keys for part throttle and part steering;
/// it reads the vehicle as a player reads the screen and the speedometer, and never moves the car
/// itself. On a help panel it presses the start button.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>The path to drive, from the level's start point.</summary>
    public RoutePath? path;

    public DrivingLimits limits = new();

    /// <summary>Where to drive once <see cref="path"/> is done (the free mode's next lap of its tour); none stops there.</summary>
    public Func<RoutePath?>? nextPath;

    /// <summary>Engine torque of the car the driving was tuned on; stronger cars get a lighter right foot.</summary>
    public const float StandardPower = 120f;

    private AutopilotBrain? _brain;
    private VehicleControl? _car;
    private Vector3 _lastPosition;
    private bool _havePosition;
    private float _throttleDebt;
    private Key _throttleKey = Key.None;
    private Key _steerKey = Key.None;

    /// <summary>
    /// Drive like a newcomer: the arrows only in short taps (never held longer than <see cref="TapLength"/>),
    /// and the light pedal (Control with Up) whenever the driving asks for less than full throttle.
    /// </summary>
    public bool newcomer;

    /// <summary>A newcomer's longest press of an arrow, and the pause before the next one, in seconds.</summary>
    public const float TapLength = 0.5f, TapPause = 0.08f;

    private float _tapHeld, _tapPause;
    private bool _light;

    /// <summary>The decision of the last frame, for reports.</summary>
    public DriverCommand LastCommand { get; private set; }

    public AutopilotBrain? Brain => _brain;

    protected override void Update()
    {
        var lm = LevelManager.StaticInstance;
        if (lm == null || path == null) return;
        // A replay of one of its runs drives with the keys it pressed then.
        if (ReplayPlayback.Of(Engine) != null) return;
        if (!lm.isReadytoGo)
        {
            // The help panel is up: click its start button, as a player would.
            ClickStart(lm.ArrivalHelp is { ActiveSelf: true } a ? a : lm.CheckPTHelp is { ActiveSelf: true } c ? c : null);
            return;
        }
        var input = Engine.Input;
        if (lm.IsLevelOver)
        {
            // Hands off the keys once the level is decided: the end panel (and its keyboard focus) is the player's.
            Hold(input, ref _throttleKey, Key.None);
            Hold(input, ref _steerKey, Key.None);
            if (input.GetKey(Key.Space)) input.ReleaseKey(Key.Space);
            return;
        }
        if (lm.playerCar == null) return;
        _car ??= lm.playerCar.Object.GetComponent<VehicleControl>();
        if (_car == null) return;
        _brain ??= NewBrain(path, _car);
        if (_brain.Finished && nextPath?.Invoke() is { } next)
        {
            // The next lap (the same one again, from the second on): the driver starts it afresh.
            path = next;
            _brain.Restart(next);
        }

        var t = lm.playerCar;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var pos = t.Position;
        var fwd3 = t.Forward;
        var forward = new Vector2(fwd3.X, fwd3.Z);
        float speed = 0f;
        if (_havePosition)
        {
            var v = (pos - _lastPosition) / dt;
            speed = Vector3.Dot(v, fwd3);
        }
        _lastPosition = pos;
        _havePosition = true;

        var cmd = _brain.Step(new Vector2(pos.X, pos.Z), forward, speed, dt, LookAhead(pos, fwd3, t.Right, speed));
        LastCommand = cmd;
        if (newcomer) LightFoot(input, cmd.Throttle);
        else Throttle(input, cmd.Throttle, speed);
        Steer(input, cmd.Steer, _car.steer, dt);
        if (cmd.Handbrake) input.PressKey(Key.Space);
        else if (input.GetKey(Key.Space)) input.ReleaseKey(Key.Space);
    }

    /// <summary>Ease off the throttle on cars stronger than the starting hatchback, as a careful driver would.</summary>
    private static AutopilotBrain NewBrain(RoutePath route, VehicleControl car) => new(route, WheelBase(car), car.carSetting.maxSteerAngle)
    {
        ThrottleShare = Math.Clamp(StandardPower / Math.Max(1f, car.carSetting.carPower), 0.75f, 1f),
    };

    private bool _clicking;

    /// <summary>Presses the mouse on the panel's start button, and lets go in the next frame.</summary>
    private void ClickStart(SceneObject? help)
    {
        var input = Engine.Input;
        if (_clicking)
        {
            input.ReleaseMouseButton(0);
            _clicking = false;
            return;
        }
        if (help == null || Named(help, "Start")?.GetComponent<UIRect>() is not { LayoutFrame: >= 0 } start) return;
        input.SetMousePosition(start.ScreenCenter);
        input.PressMouseButton(0);
        _clicking = true;
    }

    private static SceneObject? Named(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var child in o.Children)
        {
            if (Named(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Layers of other vehicles the driver watches for (traffic); none by default.</summary>
    public int trafficMask;

    /// <summary>Distance to the nearest vehicle straight ahead within stopping range, as a driver sees it.</summary>
    private float LookAhead(Vector3 pos, Vector3 forward, Vector3 right, float speed)
    {
        if (trafficMask == 0) return float.PositiveInfinity;
        float range = 8f + speed * speed / 6f;
        float best = float.PositiveInfinity;
        var physics = Scene.Physics;
        for (int k = -1; k <= 1; k++)
        {
            var origin = pos + forward * 2.4f + right * (0.8f * k) + new Vector3(0f, 0.2f, 0f);
            if (physics.RayCast(origin, forward, range, out var hit, trafficMask)) best = Math.Min(best, hit.Distance + 2.4f);
        }
        return best;
    }

    /// <summary>Below this speed (metres per second) the throttle key is held rather than pulsed.</summary>
    public const float HoldThrottleBelow = 6f;

    /// <summary>
    /// Part throttle by pulses: the key is held in the share of frames the throttle asks for. At manoeuvring pace the
    /// key is held while any throttle is asked for: every frame off the pedal drops the engine's pull and rolls the
    /// brakes on, so pulses there only creep, and the driving asks for none once the car is up to the speed it wants.
    /// </summary>
    private void Throttle(InputState input, float throttle, float speed)
    {
        _throttleDebt += MathF.Abs(throttle);
        var want = Key.None;
        if (throttle > 0f && speed < HoldThrottleBelow)
        {
            _throttleDebt = 0f;
            want = Key.Up;
        }
        else if (_throttleDebt >= 0.5f)
        {
            _throttleDebt -= 1f;
            want = throttle > 0f ? Key.Up : Key.Down;
        }
        _throttleDebt = Math.Clamp(_throttleDebt, -1f, 1f);
        Hold(input, ref _throttleKey, want);
    }

    /// <summary>A newcomer's foot: the light pedal for part throttle, the whole pedal only when asked for all of it.</summary>
    private void LightFoot(InputState input, float throttle)
    {
        bool light = throttle > 0f && throttle < 0.9f;
        if (light != _light)
        {
            if (light) input.PressKey(Key.LeftControl);
            else input.ReleaseKey(Key.LeftControl);
            _light = light;
        }
        Hold(input, ref _throttleKey, throttle > 0f ? Key.Up : throttle < -0.2f ? Key.Down : Key.None);
    }

    /// <summary>The wheel turns while a key is held and straightens when none is: steer towards the wanted angle.</summary>
    private void Steer(InputState input, float wanted, float current, float dt)
    {
        var want = Key.None;
        if (wanted > current + 0.04f) want = Key.Right;
        else if (wanted < current - 0.04f) want = Key.Left;
        else if (MathF.Abs(wanted) > 0.1f) want = wanted > 0f ? Key.Right : Key.Left;
        if (newcomer)
        {
            // Taps: a press ends after a short while, and a short pause follows before the next.
            if (_tapPause > 0f)
            {
                _tapPause -= dt;
                want = Key.None;
            }
            else if (want != Key.None && want == _steerKey && (_tapHeld += dt) >= TapLength)
            {
                want = Key.None;
                _tapPause = TapPause;
            }
            if (want != _steerKey) _tapHeld = 0f;
        }
        Hold(input, ref _steerKey, want);
    }

    private static void Hold(InputState input, ref Key held, Key want)
    {
        if (held == want) return;
        if (held != Key.None) input.ReleaseKey(held);
        if (want != Key.None) input.PressKey(want);
        held = want;
    }

    private static float WheelBase(VehicleControl car)
    {
        var w = car.carWheels.wheels;
        if (w.frontRight != null && w.backRight != null)
            return Math.Max(1.5f, MathF.Abs(w.frontRight.LocalPosition.Z - w.backRight.LocalPosition.Z));
        return 2.5f;
    }
}
