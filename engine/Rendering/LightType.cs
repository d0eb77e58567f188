namespace Kerbside.Engine.Rendering;

/// <summary>What kind of light a <see cref="Light"/> is.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the object's forward axis, like the sun; one of them casts the scene's shadows.</summary>
    Directional,

    /// <summary>Shines in every direction from the object's position, fading out at its range.</summary>
    Point,

    /// <summary>A cone along the object's forward axis (lamps, headlights).</summary>
    Spot,
}
