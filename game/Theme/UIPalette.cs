using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Theme;

/// <summary>The game's UI colours and colour helpers.</summary>
public static class UIPalette
{
    public static readonly Color White = Color.White;
    public static readonly Color Black = Color.Black;
    public static readonly Color Clear = Color.Clear;
    public static readonly Color Red = Color.Red;
    public static readonly Color Green = Color.Green;

    /// <summary>Deep blue-grey of panel backgrounds.</summary>
    public static readonly Color Panel = Hex(0x1E2A3AF0);
    /// <summary>Slightly lighter strip for headers and inset areas.</summary>
    public static readonly Color PanelInset = Hex(0x2A3B50FF);
    /// <summary>Warm orange of primary buttons.</summary>
    public static readonly Color Accent = Hex(0xF29B38FF);
    /// <summary>Teal of secondary buttons.</summary>
    public static readonly Color Secondary = Hex(0x3AA6A0FF);
    /// <summary>Off-white of body text.</summary>
    public static readonly Color Text = Hex(0xF4F1EAFF);
    /// <summary>Muted text for captions.</summary>
    public static readonly Color TextMuted = Hex(0xA9B4C2FF);
    /// <summary>Dark text on light or accent backgrounds.</summary>
    public static readonly Color TextDark = Hex(0x1B1F27FF);
    /// <summary>Soft shadow under panels and buttons.</summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Gold = Hex(0xFFD23FFF);
    public static readonly Color Danger = Hex(0xE5484DFF);

    /// <summary>A colour from 0xRRGGBBAA.</summary>
    public static Color Hex(uint rgba) =>
        Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>Brighter (factor above 1) or darker (below 1), alpha kept.</summary>
    public static Color Shade(Color c, float factor) =>
        new(Math.Clamp(c.R * factor, 0f, 1f), Math.Clamp(c.G * factor, 0f, 1f), Math.Clamp(c.B * factor, 0f, 1f), c.A);
}
