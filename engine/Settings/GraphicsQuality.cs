namespace Kerbside.Engine.Settings;

/// <summary>What a graphics preset sets: the renderer and the scenes read these, never the preset itself.</summary>
/// <param name="ShadowMapSize">Texels along a side of the sun's shadow map; 0 draws no shadows.</param>
/// <param name="ViewDistance">Metres beyond which nothing is drawn.</param>
/// <param name="MinimapInterval">Frames between two fresh pictures of the minimap.</param>
/// <param name="ParticleAmount">Share of the particles an effect emits, 0 to 1.</param>
public readonly record struct GraphicsQuality(int ShadowMapSize, float ViewDistance, int MinimapInterval, float ParticleAmount)
{
    public static GraphicsQuality Of(GraphicsPreset preset) => preset switch
    {
        GraphicsPreset.Low => new GraphicsQuality(0, 250f, 8, 0.35f),
        GraphicsPreset.Medium => new GraphicsQuality(1024, 500f, 6, 0.7f),
        _ => new GraphicsQuality(2048, 1000f, 4, 1f),
    };
}
