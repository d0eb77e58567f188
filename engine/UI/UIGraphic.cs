using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>Something a canvas draws: an image or a text, with a colour, placed by its object's <see cref="UIRect"/>.</summary>
public abstract class UIGraphic : Component
{
    /// <summary>Colour (RGBA 0 to 1) multiplied into the picture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops here: a button under a blocking graphic receives nothing.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Tint set by a button on this graphic (hover, pressed, disabled), multiplied into the colour.</summary>
    public Color Tint { get; set; } = Color.White;

    private UIRect? _rect;

    /// <summary>
    /// The rectangle that places this graphic: its own object's, or the nearest ancestor's when it has none (as of the
    /// last layout; before the first one, its own object's).
    /// </summary>
    public UIRect? Rect
    {
        get => _rect ?? GetComponent<UIRect>();
        internal set => _rect = value;
    }

    /// <summary>The colour to draw with this frame: colour × tint, alpha also × the hierarchy's alpha; channels kept in 0 to 1.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return new Color(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f),
                Math.Clamp(c.A, 0f, 1f) * (_rect?.DrawAlpha ?? 1f));
        }
    }

    /// <summary>True when a screen point is on this graphic, as placed by the last layout.</summary>
    public virtual bool Hit(Vector2 screen) => _rect != null && _rect.ContainsScreenPoint(screen);

    /// <summary>The nearest button on this object or an ancestor that is active and enabled.</summary>
    internal UIButton? FindButton()
    {
        for (SceneObject? o = Object; o != null; o = o.Parent)
        {
            var cs = o.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is UIButton b && b.IsActiveAndEnabled) return b;
            }
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
