using Kerbside.Engine.Objects;

namespace Kerbside.Game.Cameras;

/// <summary>The settings of a mirror, read by the <see cref="RearViewMirror"/> on the same object.</summary>
public sealed class MirrorScript : Component
{
    /// <summary>Lamps (point and spot lights) that light what the mirror shows; 0 leaves only the sun.</summary>
    public int MaximumPerPixelLights = 2;

    /// <summary>Width of the mirror's picture, pixels; its height follows from the aspect ratio.</summary>
    public int TextureSize = 768;

    /// <summary>Distance from the mirror to the nearest thing it shows (its near clip plane), metres.</summary>
    public float ClipPlaneOffset = 0.07f;

    /// <summary>Distance to the farthest thing it shows, metres.</summary>
    public float FarClipPlane = 1000f;

    /// <summary>Layers (a bit per object layer) the mirror shows.</summary>
    public int ReflectLayers = ~0;

    /// <summary>Lens flares in the mirror; this game draws no flares, so it changes nothing.</summary>
    public bool AddFlareLayer;

    /// <summary>The mirror looks along its object's forward axis when true, along its up axis when false.</summary>
    public bool NormalIsForward = true;

    /// <summary>Width over height of the picture; 0 takes the shape of the image that shows it.</summary>
    public float AspectRatio;

    /// <summary>Mirrors seen in the mirror; there is only one mirror, so it changes nothing.</summary>
    public bool MirrorRecursion;
}
