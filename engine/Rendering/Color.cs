/*
 * Colour arithmetic on immutable float channels, with conversion from bytes or hex text and back
 * to bytes. Hex parsing goes through FromBytes, which divides by 255, and Byte reverses that
 * scaling. Arithmetic does not clamp channels, so values above 1 survive until Byte limits them.
 */
using System.Globalization;
using System.Numerics;

namespace Kerbside.Engine.Rendering;

/// <summary>An RGBA colour with float channels, 0 to 1 for ordinary colours (emission may go above 1).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f);

    /// <summary>A colour from 0–255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from "#rrggbb" or "#rrggbbaa" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // The length test comes first because the parser also accepts shorter numbers.
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"'{hex}' is not a colour like #rrggbb or #rrggbbaa");
        // Six digits gain an opaque alpha so both forms unpack alike: ff8000 becomes ff8000ff,
        // giving bytes 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Scales brightness only; alpha is kept, whereas the colour-by-colour product below multiplies
    /// alpha too.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Vector3 Rgb => new(R, G, B);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Channel i (0 = R … 3 = A) as a byte, clamped.</summary>
    public byte Byte(int channel)
    {
        float v = channel switch { 0 => R, 1 => G, 2 => B, _ => A };
        // Clamping must precede the byte cast: 1.5 rounds to 382, which would wrap to 126 instead
        // of giving 255.
        return (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
