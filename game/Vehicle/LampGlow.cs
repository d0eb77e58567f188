using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Vehicle;

/// <summary>
/// Makes a lamp's face glow with its light: the face's material gives off <see cref="glow"/> in proportion
/// to the light's intensity, in a few steps (so faces at the same brightness still draw together).
/// </summary>
public sealed class LampGlow : Component
{
    /// <summary>Brightness steps between dark and full.</summary>
    public const int Steps = 4;

    public Light? lamp;

    /// <summary>The face's own material (not shared with anything that should not glow).</summary>
    public Material? face;

    /// <summary>Light the face gives off at full intensity.</summary>
    public Color glow = new(1f, 0.1f, 0.05f);

    /// <summary>Light intensity that counts as full.</summary>
    public float fullIntensity = VehicleControl.LampIntensity;

    private int _shown = -1;

    protected override void Update()
    {
        if (lamp == null || face == null) return;
        float share = lamp.Enabled ? Math.Clamp(lamp.Intensity / fullIntensity, 0f, 1f) : 0f;
        int step = (int)MathF.Ceiling(share * Steps);
        if (step == _shown) return;
        _shown = step;
        face.Emission = glow * ((float)step / Steps);
    }
}
