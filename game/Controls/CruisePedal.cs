using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.Vehicle;

namespace Kerbside.Game.Controls;

/// <summary>
/// The on-screen forward pedal. A finger holds it down for as long as it stays on it. A mouse has one button and
/// needs it for the arrows as well, so when the mouse lets go of the pedal the car cruises: it keeps the speed it had
/// then (at least <see cref="SlowestCruise"/>, so a click alone pulls away), the pedal stays lit and shows its
/// cruise sign, and the arrows steer meanwhile. Holding the pedal again speeds up, and letting go cruises at the new
/// speed. The back pedal, the handbrake, or another control taking the pedal (the keyboard's throttle or brake) ends
/// the cruise at once, and so does the car being held to a crawl (it ran into something). Sits outside the layer of the on-screen controls, so hiding them for the keyboard does not
/// stop it watching for the keyboard's brake.
/// </summary>
public sealed class CruisePedal : Component
{
    /// <summary>How far the on-screen pedal presses.</summary>
    public const float PedalValue = 1f;

    /// <summary>The least speed a cruise keeps (speedometer units).</summary>
    public const float SlowestCruise = 30f;

    /// <summary>How far (speedometer units) the speed may stray either side of the cruise speed before the pedal goes down or up.</summary>
    public const float Band = 1f;

    /// <summary>A cruise ends when the car has crawled below <see cref="StalledBelow"/> this long: something holds it (pulling away takes well under it).</summary>
    public const float StallSeconds = 1.5f;

    /// <summary>The crawl (speedometer units) below which a cruising car counts as held back.</summary>
    public const float StalledBelow = 8f;

    public UIButton? pedal;
    public UIButton? back;
    public UIButton? handbrake;

    /// <summary>Shown on the pedal while it cruises.</summary>
    public SceneObject? sign;

    public VehicleCamera? relay;

    private bool _cruising;
    private bool _pressedByMouse;
    private float _speed;   // the speed the cruise keeps
    private float _sent;    // the pedal it wrote last
    private float _held;    // seconds the car has crawled while cruising
    private Color _normalTint, _hoverTint;

    /// <summary>True while the pedal keeps a speed by itself.</summary>
    public bool Cruising => _cruising;

    /// <summary>The speed a cruise keeps.</summary>
    public float CruiseSpeed => _speed;

    /// <summary>The pedal for one frame of a cruise: down below the band round the cruise speed, up above it, as it was within it.</summary>
    public static float CruisePedalFor(float cruise, float speed, float pedal)
        => speed < cruise - Band ? PedalValue : speed > cruise + Band ? 0f : pedal;

    protected override void Start()
    {
        if (pedal != null)
        {
            _normalTint = pedal.NormalTint;
            _hoverTint = pedal.HoverTint;
            pedal.OnPointerDown.Add(PedalDown);
            pedal.OnPointerUp.Add(PedalUp);
        }
        back?.OnPointerDown.Add(End);
        handbrake?.OnPointerDown.Add(End);
        sign?.SetActive(false);
    }

    protected override void Update()
    {
        if (!_cruising || pedal is { IsHeld: true }) return;
        var car = relay?.carScript;
        // Something else has the pedal now: the keyboard let its throttle go, or asks to brake.
        if (car == null || car.accelFwd != _sent) Show(false);
        else if (car.accelBack != 0f || car.brake || Stalled(car)) End();
        else Press(CruisePedalFor(_speed, Pace(car), _sent));
    }

    private void PedalDown()
    {
        _pressedByMouse = pedal != null && IsMouse(pedal.HeldBy);
        Press(PedalValue);
    }

    private void PedalUp()
    {
        if (_pressedByMouse && relay?.carScript is { accelFwd: PedalValue } car)
        {
            _speed = MathF.Max(car.speed, SlowestCruise);
            _held = 0f;
            Show(true);
            Press(CruisePedalFor(_speed, Pace(car), PedalValue));
            return;
        }
        Show(false);
        Press(0f);
    }

    private bool Stalled(VehicleControl car)
    {
        _held = MathF.Abs(car.speed) < StalledBelow ? _held + Time.DeltaTime : 0f;
        return _held >= StallSeconds;
    }

    private void Press(float amount)
    {
        relay?.CarAccelForward(amount);
        _sent = amount;
    }

    private void End()
    {
        if (!_cruising) return;
        Show(false);
        Press(0f);
    }

    private void Show(bool cruising)
    {
        _cruising = cruising;
        sign?.SetActive(cruising);
        if (pedal == null) return;
        pedal.NormalTint = cruising ? pedal.PressedTint : _normalTint;
        pedal.HoverTint = cruising ? pedal.PressedTint : _hoverTint;
    }

    /// <summary>
    /// The speed a cruise goes by: the car's, or its drive wheels' rim speed when they turn faster. Spinning wheels
    /// go on pulling the car for a while after the pedal is up, so the cruise lifts it as soon as they are fast enough.
    /// </summary>
    public static float Pace(VehicleControl car)
    {
        float rim = 0f;
        int n = 0;
        foreach (var w in car.wheels)
        {
            if (!w.drive || w.collider == null) continue;
            rim += MathF.Abs(w.collider.Rpm) * (MathF.Tau / 60f) * w.collider.Radius;
            n++;
        }
        return n == 0 ? car.speed : MathF.Max(car.speed, rim / n * VehicleControl.SpeedFactor);
    }

    /// <summary>Whether the pointer holding a control is the mouse (its button stands in for finger 0) rather than a finger.</summary>
    private bool IsMouse(int pointer)
    {
        foreach (var touch in Engine.Input.Touches)
        {
            if (touch.FingerId == pointer) return touch.FromMouse;
        }
        return false;
    }
}
