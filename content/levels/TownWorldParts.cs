using Kerbside.Engine.Objects;

namespace Kerbside.Content.Levels;

/// <summary>
/// The level pieces another part of the game makes for the town world: a finish zone (carrying the
/// level's finish line) sized for a place, and a checkpoint gate. Without them the world still gets
/// the level objects, start points and courses, with empty markers in their place.
/// </summary>
public sealed class TownWorldParts
{
    /// <summary>A finish zone of the given width (across) and depth (along the road), centred on its object.</summary>
    public Func<float, float, SceneObject>? FinishZone { get; init; }

    /// <summary>A checkpoint gate spanning the given width, with its checkpoint number.</summary>
    public Func<float, int, SceneObject>? Gate { get; init; }
}
