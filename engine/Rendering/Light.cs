using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Rendering;

/// <summary>A light source; switch it with <see cref="Component.Enabled"/>.</summary>
public sealed class Light : Component
{
    private float _intensity = 1f;
    private float _range = 10f;
    private float _spotAngle = 60f;

    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier, never negative.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Distance at which a point or spot light has faded to nothing.</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) ? Math.Max(0.01f, value) : 10f;
    }

    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float SpotAngle
    {
        get => _spotAngle;
        set => _spotAngle = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    /// <summary>Whether this light casts shadows; only the directional sun does so on the desktop.</summary>
    public bool CastShadows { get; set; }

    /// <summary>True while the light adds anything: enabled, active and brighter than zero.</summary>
    public bool IsLit => IsActiveAndEnabled && _intensity > 0f;
}
