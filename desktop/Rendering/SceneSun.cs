using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Rendering;

/// <summary>Where a scene's sun shines and how bright: its first switched-on directional light, else its lighting's own sun.</summary>
internal static class SceneSun
{
    /// <summary>The sun's direction of travel (normalised) and its colour times intensity.</summary>
    public static (Vector3 Direction, Vector3 Color) Of(Light? directional, SceneLighting lighting)
    {
        var dir = directional?.Transform.Forward ?? lighting.SunDirection;
        var color = directional != null ? directional.Color.Rgb * directional.Intensity : lighting.SunColor.Rgb * lighting.SunIntensity;
        return (dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : -Vector3.UnitY, color);
    }
}
