using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Content.Town;

/// <summary>The town's sky, sun, shadows and haze.</summary>
public static class TownAtmosphere
{
    /// <summary>Adds the lighting and the sun, shining along <paramref name="sunDirection"/> when one is given.</summary>
    public static SceneLighting Add(Scene scene, System.Numerics.Vector3? sunDirection = null)
    {
        var lighting = scene.Create("Lighting").AddComponent<SceneLighting>();
        if (sunDirection is { } direction) lighting.SunDirection = direction;
        lighting.FogStart = 120f;
        lighting.FogEnd = 430f;
        var sun = scene.Create("Sun");
        sun.Transform.LocalRotation = Transform.LookRotation(lighting.SunDirection, System.Numerics.Vector3.UnitY);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = lighting.SunColor, Intensity = lighting.SunIntensity, CastShadows = true });
        return lighting;
    }
}
