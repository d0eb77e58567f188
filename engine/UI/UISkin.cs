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

    public Color PanelColor { get; init; } = UIPalette.Panel;

    public Color InsetColor { get; init; } = UIPalette.PanelInset;

    public Color ButtonColor { get; init; } = UIPalette.Accent;

    public Color SecondaryButtonColor { get; init; } = UIPalette.Secondary;

    public Color ButtonTextColor { get; init; } = UIPalette.TextDark;

    public Color TextColor { get; init; } = UIPalette.Text;

    public Color MutedTextColor { get; init; } = UIPalette.TextMuted;

    public Color ShadowColor { get; init; } = UIPalette.Shadow;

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
