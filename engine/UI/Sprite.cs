using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// An image made in code: RGBA pixels (8 bits per channel, rows from the top) with an optional nine-slice border,
/// so rounded panels keep crisp corners at any size. Built from shapes and icons by <see cref="SpritePainter"/>.
/// </summary>
public sealed class Sprite
{
    private byte[] _pixels;

    /// <summary>A sprite from RGBA pixels; <paramref name="pixels"/> holds width × height × 4 bytes and is not copied.</summary>
    public Sprite(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs at least one pixel");
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, rows from the top. Call <see cref="MarkChanged"/> after editing them.</summary>
    public byte[] Pixels => _pixels;

    /// <summary>Counts pixel changes; the renderer uploads the picture again when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Nine-slice border in pixels (left, top, right, bottom); zero draws the picture stretched.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Sprite pixels per canvas unit for the border: 2 draws a 32-pixel corner 16 units wide.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    public bool IsNineSliced => Border != Vector4.Zero;

    public void MarkChanged() => Version++;

    /// <summary>Replaces the pixels with a picture of the same size.</summary>
    public void SetPixels(byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length) throw new ArgumentException("new pixels must have the same size", nameof(pixels));
        _pixels = pixels;
        Version++;
    }

    /// <summary>Colour of one pixel (0 to 1 per channel).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>A white rounded rectangle, nine-sliced; tint it with the image colour.</summary>
    public static Sprite RoundedRect(float radius) => SpritePainter.RoundedRect(radius);

    /// <summary>A white soft shadow of a rounded rectangle, nine-sliced, <paramref name="blur"/> units wide at its edge.</summary>
    public static Sprite SoftShadow(float radius, float blur) => SpritePainter.SoftShadow(radius, blur);

    /// <summary>A white disc with a smooth edge.</summary>
    public static Sprite Circle(int diameter = 64) => SpritePainter.Circle(diameter);

    /// <summary>A white ring (outline of a disc).</summary>
    public static Sprite Ring(int diameter = 64, float thickness = 6f) => SpritePainter.Ring(diameter, thickness);

    /// <summary>One of the game's icons, white on transparent, drawn in code.</summary>
    public static Sprite Icon(UIIcon icon, int size = 64) => SpritePainter.Icon(icon, size);

    public override string ToString() => $"sprite '{Name}' {Width}x{Height}";
}
