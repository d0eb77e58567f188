using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// The scene's light and air: sun, sky gradient, ambient light and distance fog. One per scene; without one the
/// renderer uses these defaults. An enabled directional <see cref="Light"/> in the scene overrides the sun here.
/// </summary>
public sealed class SceneLighting : Component
{
    private Vector3 _sunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.4f));

    /// <summary>Direction the sunlight travels (pointing down into the scene).</summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set => _sunDirection = value.LengthSquared() > 1e-8f && float.IsFinite(value.X + value.Y + value.Z) ? Vector3.Normalize(value) : _sunDirection;
    }

    public Color SunColor { get; set; } = new(1f, 0.95f, 0.85f);

    public float SunIntensity { get; set; } = 1.1f;

    public Color SkyTopColor { get; set; } = new(0.28f, 0.5f, 0.85f);

    public Color SkyHorizonColor { get; set; } = new(0.72f, 0.83f, 0.95f);

    /// <summary>Below the horizon (seen only where there is no ground).</summary>
    public Color SkyGroundColor { get; set; } = new(0.42f, 0.45f, 0.45f);

    /// <summary>Light from the sky on surfaces facing up.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.5f, 0.57f, 0.68f);

    /// <summary>Light bounced from the ground on surfaces facing down.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.34f, 0.31f, 0.27f);

    public float AmbientIntensity { get; set; } = 1f;

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.7f, 0.8f, 0.9f);

    /// <summary>Distance from the camera where fog starts.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>Distance where fog hides everything.</summary>
    public float FogEnd { get; set; } = 400f;

    /// <summary>How far from the camera shadows are drawn.</summary>
    public float ShadowDistance { get; set; } = 80f;

    /// <summary>Darkness of a full shadow, 0 (none) to 1 (black apart from ambient).</summary>
    public float ShadowStrength { get; set; } = 0.62f;
}
