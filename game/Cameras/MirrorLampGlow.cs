using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Vehicle;

namespace Kerbside.Game.Cameras;

/// <summary>
/// The glow of the followed vehicle's own brake and reverse lamps at the foot of the rear-view mirror: the road just
/// behind the car lies below the mirror's view, so what the driver would catch of the lit road and the lamps' glare
/// is drawn over the bottom of the picture, red for the brake lamps and white for the reverse lamps, as bright as
/// the lamps are.
/// </summary>
public sealed class MirrorLampGlow : Component
{
    /// <summary>Opacity of a glow at the lamps' full intensity.</summary>
    public const float FullAlpha = 0.75f;

    public RearViewMirror? mirror;

    /// <summary>The glow of the brake lamps (its colour is kept, its opacity set).</summary>
    public UIImage? brakeGlow;

    /// <summary>The glow of the reverse lamps.</summary>
    public UIImage? reverseGlow;

    private Transform? _vehicle;
    private VehicleControl? _control;

    protected override void AfterFrame()
    {
        var vehicle = mirror?.chase?.target;
        if (vehicle != _vehicle)
        {
            _vehicle = vehicle;
            _control = vehicle?.Object.GetComponent<VehicleControl>();
        }
        var lights = _control?.carLights;
        Show(brakeGlow, lights?.brakeLights);
        Show(reverseGlow, lights?.reverseLights);
    }

    /// <summary>Share of full brightness of the brightest lit lamp among <paramref name="lamps"/>.</summary>
    public static float Share(Light[]? lamps)
    {
        float share = 0f;
        if (lamps == null) return share;
        foreach (var lamp in lamps)
        {
            if (lamp == null || !lamp.Enabled) continue;
            share = Math.Max(share, Math.Clamp(lamp.Intensity / VehicleControl.LampIntensity, 0f, 1f));
        }
        return share;
    }

    private static void Show(UIImage? glow, Light[]? lamps)
    {
        if (glow == null) return;
        float alpha = Share(lamps) * FullAlpha;
        if (glow.Color.A != alpha) glow.Color = glow.Color.WithAlpha(alpha);
    }
}
