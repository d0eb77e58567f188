using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.Vehicle;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// Tells the driver about the boost beside its bar: "BOOST READY" while Shift would fire it, "BOOST" while it burns
/// (the flame and the bar flicker bright), and nothing (the bar dimmed) while it cannot be used or fills up again.
/// </summary>
public sealed class BoostIndicator : Component
{
    public VehicleCamera? camera;
    public SceneObject? ready;
    public SceneObject? burning;
    public UIImage? flame;
    public UIImage? bar;
    public Color color = Color.White;
    public Color hot = new(1f, 0.62f, 0.2f);

    public enum Phase { Filling, Ready, Burning }

    /// <summary>What the boost of a vehicle is doing now.</summary>
    public static Phase Of(VehicleControl car)
    {
        if (car.shift && car.powerShift > 0f && car.curTorque == car.carSetting.shiftPower && car.carSetting.shiftPower != car.carSetting.carPower)
            return Phase.Burning;
        // Ready: armed, and Shift would fire it now (second gear or higher, above speed 50, wheel nearly straight).
        bool armed = car.shifmotor && car.powerShift > 20f;
        return armed && car.currentGear > 1 && car.speed > 50f && MathF.Abs(car.steer) < 0.2f ? Phase.Ready : Phase.Filling;
    }

    protected override void Update()
    {
        var car = camera?.carScript;
        if (car == null) return;
        var state = Of(car);
        ready?.SetActive(state == Phase.Ready);
        burning?.SetActive(state == Phase.Burning);
        // A quick flicker while it burns; dimmed while it fills.
        float flicker = 0.75f + 0.25f * MathF.Sin(Time.TimeSinceSceneLoad * 40f);
        var shown = state switch
        {
            Phase.Burning => Color.Lerp(color, hot, flicker),
            Phase.Ready => color,
            _ => color with { A = 0.45f },
        };
        if (flame != null) flame.Color = shown;
        if (bar != null) bar.Color = shown;
    }
}
