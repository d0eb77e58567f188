namespace Kerbside.Engine.Settings;

/// <summary>What a graphics preset sets: the renderer and the scenes read these, never the preset itself.</summary>
/// <param name="ShadowMapSize">Texels along a side of the sun's shadow map; 0 draws no shadows.</param>
/// <param name="ViewDistance">Metres beyond which nothing is drawn.</param>
/// <param name="MinimapRefresh">Times a second the minimap camera renders.</param>
/// <param name="ParticleAmount">Share of the particles an effect emits, 0 to 1.</param>
public readonly record struct GraphicsQuality(int ShadowMapSize, float ViewDistance, float MinimapRefresh, float ParticleAmount)
{
    public static GraphicsQuality Of(GraphicsPreset preset) => preset switch
    {
        GraphicsPreset.Low => new GraphicsQuality(0, 250f, 10f, 0.35f),
        GraphicsPreset.Medium => new GraphicsQuality(1024, 500f, 20f, 0.7f),
        _ => new GraphicsQuality(2048, 1000f, 30f, 1f),
    };
}
