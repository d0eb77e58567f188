using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// A text in the game's font (Latin and Chinese), with a size in canvas units, colour, alignment, optional wrapping
/// and a soft shadow. Numbers can be set without allocating, for read-outs refreshed every frame.
/// </summary>
public sealed class UIText : UIGraphic
{
    private char[] _chars = new char[32];
    private int _length;
    private string? _text = string.Empty;

    public UIText() => BlocksPointer = false;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, _text)) return;
            SetText(value.AsSpan());
            _text = value;
        }
    }

    /// <summary>The characters without making a string, for the renderer.</summary>
    public ReadOnlySpan<char> Chars => new(_chars, 0, _length);

    /// <summary>Counts changes of the characters, so the renderer can keep its line breaks until they change.</summary>
    public int Version { get; private set; }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Breaks lines at spaces (and between Chinese characters) to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    public bool Bold { get; set; }

    /// <summary>Draws a soft shadow under the letters, which keeps light text readable over the 3D scene.</summary>
    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = UISkin.SoftShadow;

    /// <summary>Shadow offset in canvas units.</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, 2f);

    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        if (text.Length > _chars.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
        Version++;
    }

    /// <summary>A whole number in decimal, without allocating once the buffer fits.</summary>
    public void SetNumber(long value)
    {
        Span<char> buffer = stackalloc char[24];
        value.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        SetText(buffer[..n]);
    }

    /// <summary>A number with a .NET format ("0.0", "00"), without allocating.</summary>
    public void SetNumber(float value, string format)
    {
        Span<char> buffer = stackalloc char[48];
        if (!value.TryFormat(buffer, out int n, format, CultureInfo.InvariantCulture)) n = 0;
        SetText(buffer[..n]);
    }

    /// <summary>A prefix, a whole number and a suffix ("59 km/h"), without allocating.</summary>
    public void SetNumber(ReadOnlySpan<char> prefix, long value, ReadOnlySpan<char> suffix)
    {
        Span<char> buffer = stackalloc char[prefix.Length + suffix.Length + 24];
        prefix.CopyTo(buffer);
        value.TryFormat(buffer[prefix.Length..], out int n, default, CultureInfo.InvariantCulture);
        suffix.CopyTo(buffer[(prefix.Length + n)..]);
        SetText(buffer[..(prefix.Length + n + suffix.Length)]);
    }

    public override string ToString() => $"text '{Text}'";
}
