using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>The game's UI colours (RGBA, each 0 to 1) and colour helpers.</summary>
public static class UIPalette
{
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Black = new(0f, 0f, 0f, 1f);
    public static readonly Vector4 Clear = new(0f, 0f, 0f, 0f);
    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    public static readonly Vector4 Green = new(0f, 1f, 0f, 1f);

    /// <summary>Deep blue-grey of panel backgrounds.</summary>
    public static readonly Vector4 Panel = Hex(0x1E2A3AF0);
    /// <summary>Slightly lighter strip for headers and inset areas.</summary>
    public static readonly Vector4 PanelInset = Hex(0x2A3B50FF);
    /// <summary>Warm orange of primary buttons.</summary>
    public static readonly Vector4 Accent = Hex(0xF29B38FF);
    /// <summary>Teal of secondary buttons.</summary>
    public static readonly Vector4 Secondary = Hex(0x3AA6A0FF);
    /// <summary>Off-white of body text.</summary>
    public static readonly Vector4 Text = Hex(0xF4F1EAFF);
    /// <summary>Muted text for captions.</summary>
    public static readonly Vector4 TextMuted = Hex(0xA9B4C2FF);
    /// <summary>Dark text on light or accent backgrounds.</summary>
    public static readonly Vector4 TextDark = Hex(0x1B1F27FF);
    /// <summary>Soft shadow under panels and buttons.</summary>
    public static readonly Vector4 Shadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Vector4 Gold = Hex(0xFFD23FFF);
    public static readonly Vector4 Danger = Hex(0xE5484DFF);

    /// <summary>A colour from 0xRRGGBBAA.</summary>
    public static Vector4 Hex(uint rgba) => new(
        ((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    /// <summary>The colour with its alpha replaced.</summary>
    public static Vector4 WithAlpha(Vector4 c, float alpha) => new(c.X, c.Y, c.Z, alpha);

    /// <summary>Brighter (factor above 1) or darker (below 1), alpha kept.</summary>
    public static Vector4 Shade(Vector4 c, float factor) =>
        new(Math.Clamp(c.X * factor, 0f, 1f), Math.Clamp(c.Y * factor, 0f, 1f), Math.Clamp(c.Z * factor, 0f, 1f), c.W);

    /// <summary>Component-wise product, as a tint applies to a colour.</summary>
    public static Vector4 Multiply(Vector4 a, Vector4 b) => a * b;
}
