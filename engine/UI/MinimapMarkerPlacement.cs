using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>Where the renderer draws one minimap marker: relative to the map image's pivot, in the image's own frame.</summary>
public readonly record struct MinimapMarkerPlacement(
    MinimapMarker Marker,
    Vector2 LocalPosition,
    float Rotation,
    Sprite? Icon,
    Color Color,
    float Size);
