using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// Shows its object on the minimap as an icon with a colour. A disabled marker (or one on an inactive object) is not
/// drawn; enabling it again brings the icon back.
/// </summary>
public sealed class MinimapMarker : Component
{
    /// <summary>The icon; none draws a small disc.</summary>
    public Sprite? Icon { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Icon size in canvas units.</summary>
    public float Size { get; set; } = 16f;

    /// <summary>Turns the icon with the object's heading (for vehicles); otherwise it stays upright on the map.</summary>
    public bool RotateWithObject { get; set; }

    /// <summary>Keeps the icon on the map's edge when the object is beyond it (a finish or the next checkpoint).</summary>
    public bool ClampToEdge { get; set; }

    /// <summary>Markers with a higher order draw on top.</summary>
    public int Order { get; set; }

    protected internal override void OnEnable()
    {
        var markers = Scene.Ui.Markers;
        if (!markers.Contains(this)) markers.Add(this);
    }

    protected internal override void OnDisable() => Scene.Ui.Markers.Remove(this);

    protected internal override void OnDestroy() => Object.Scene?.Ui.Markers.Remove(this);
}
