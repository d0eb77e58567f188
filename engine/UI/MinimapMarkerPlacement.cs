using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>Where the renderer draws one minimap marker: relative to the map image's pivot, in the image's own frame.</summary>
public readonly record struct MinimapMarkerPlacement(
    MinimapMarker Marker,
    Vector2 LocalPosition,
    float Rotation,
    Sprite? Icon,
    Vector4 Color,
    float Size);
