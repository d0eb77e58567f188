using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// The look shared by panels built in code: rounded sprites with soft shadows, a palette and text sizes.
/// One per canvas by default; icons are painted the first time they are asked for.
/// </summary>
public sealed class UISkin
{
    private readonly Dictionary<UIIcon, Sprite> _icons = new();
    private readonly Dictionary<float, Sprite> _roundShadows = new();
    private Sprite? _panel, _button, _shadow, _buttonShadow, _circle;

    public float PanelRadius { get; init; } = 18f;

    public float ButtonRadius { get; init; } = 14f;

    /// <summary>Width of the soft shadow's fade, canvas units.</summary>
    public float ShadowBlur { get; init; } = 16f;

    public Vector2 ShadowOffset { get; init; } = new(0f, 6f);

    /// <summary>The shadow under panels, buttons, images and text unless a skin or widget says otherwise.</summary>
    public static readonly Color SoftShadow = new(0f, 0f, 0f, 0.35f);

    // Plain greys: the game gives its canvases a skin in its own colours.
    public Color PanelColor { get; init; } = new(0.15f, 0.15f, 0.15f, 0.94f);

    public Color InsetColor { get; init; } = new(0.22f, 0.22f, 0.22f);

    public Color ButtonColor { get; init; } = new(0.8f, 0.8f, 0.8f);

    public Color SecondaryButtonColor { get; init; } = new(0.6f, 0.6f, 0.6f);

    public Color ButtonTextColor { get; init; } = Color.Black;

    public Color TextColor { get; init; } = Color.White;

    public Color MutedTextColor { get; init; } = new(0.7f, 0.7f, 0.7f);

    public Color ShadowColor { get; init; } = SoftShadow;

    public float TitleSize { get; init; } = 40f;

    public float BodySize { get; init; } = 26f;

    public float ButtonTextSize { get; init; } = 28f;

    public float CaptionSize { get; init; } = 20f;

    public Sprite Panel => _panel ??= Sprite.RoundedRect(PanelRadius);

    public Sprite Button => _button ??= Sprite.RoundedRect(ButtonRadius);

    public Sprite PanelShadow => _shadow ??= Sprite.SoftShadow(PanelRadius, ShadowBlur);

    public Sprite ButtonShadow => _buttonShadow ??= Sprite.SoftShadow(ButtonRadius, ShadowBlur * 0.6f);

    public Sprite Circle => _circle ??= Sprite.Circle(128);

    /// <summary>The soft shadow of a disc of the given diameter (canvas units).</summary>
    public Sprite RoundShadow(float diameter)
    {
        if (!_roundShadows.TryGetValue(diameter, out var sprite))
        {
            sprite = Sprite.SoftShadow(diameter / 2f, ShadowBlur * 0.6f);
            _roundShadows[diameter] = sprite;
        }
        return sprite;
    }

    public Sprite Icon(UIIcon icon)
    {
        if (!_icons.TryGetValue(icon, out var sprite))
        {
            sprite = Sprite.Icon(icon, 96);
            _icons[icon] = sprite;
        }
        return sprite;
    }
}
