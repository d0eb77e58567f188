using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// A coloured rectangle, a <see cref="Sprite"/> (nine-sliced when it has a border) or a texture such as a camera's
/// render target, filled in part for bars; turned and scaled by its <see cref="UIRect"/>.
/// </summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>A texture drawn instead of the sprite: a picture made in code, or a camera's render target (the minimap).</summary>
    public Texture? Texture { get; set; }

    /// <summary>Shows the texture turned over left to right (a mirror's picture).</summary>
    public bool FlipHorizontally { get; set; }

    public ImageFill Fill { get; set; } = ImageFill.None;

    /// <summary>Draws only the ellipse inside the rectangle (a round minimap), turning with the image; hit-tests the same way.</summary>
    public bool Round { get; set; }

    /// <summary>Fraction shown when filled (0 to 1).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Fill from the right (horizontal), from the top (vertical) or anticlockwise (radial).</summary>
    public bool FillReversed { get; set; }

    /// <summary>Keeps the sprite's proportions inside the rectangle (not for nine-sliced sprites).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>A soft shadow drawn under the image (a nine-sliced shadow sprite), or none.</summary>
    public Sprite? ShadowSprite { get; set; }

    public Color ShadowColor { get; set; } = UISkin.SoftShadow;

    /// <summary>Shadow offset in the image's own frame, canvas units.</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, 6f);

    /// <summary>How far the shadow reaches past each edge (its fade width), canvas units.</summary>
    public float ShadowSpread { get; set; } = 16f;

    public override bool Hit(Vector2 screen)
    {
        if (!Round) return base.Hit(screen);
        var rect = Rect;
        if (rect == null || !Matrix3x2.Invert(rect.ToScreen, out var inverse)) return false;
        var half = rect.LocalSize / 2f;
        if (half.X <= 0f || half.Y <= 0f) return false;
        var p = (Vector2.Transform(screen, inverse) - rect.LocalMin - half) / half;
        return p.LengthSquared() <= 1f;
    }

    /// <summary>The part of the rectangle shown by the fill, as fractions (top left, bottom right); the whole for radial.</summary>
    public (Vector2 Min, Vector2 Max) FillBounds()
    {
        float f = Fill == ImageFill.None ? 1f : _fillAmount;
        return Fill switch
        {
            ImageFill.Horizontal => FillReversed ? (new Vector2(1f - f, 0f), Vector2.One) : (Vector2.Zero, new Vector2(f, 1f)),
            ImageFill.Vertical => FillReversed ? (Vector2.Zero, new Vector2(1f, f)) : (new Vector2(0f, 1f - f), Vector2.One),
            _ => (Vector2.Zero, Vector2.One),
        };
    }
}
