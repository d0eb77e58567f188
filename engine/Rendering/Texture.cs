namespace Kerbside.Engine.Rendering;

/// <summary>An RGBA8 image made in code, or a render target that a camera draws into.</summary>
public sealed class Texture
{
    private Texture(string name, int width, int height, bool renderTarget)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is outside 1..8192");
        Name = name;
        Width = width;
        Height = height;
        IsRenderTarget = renderTarget;
        Pixels = renderTarget ? [] : new byte[width * height * 4];
    }

    /// <summary>A blank (transparent black) image to fill with <see cref="SetPixel"/> or <see cref="Fill"/>.</summary>
    public static Texture Create(string name, int width, int height) => new(name, width, height, false);

    /// <summary>A texture a camera renders into (see <see cref="Camera.TargetTexture"/>); it has no pixels on the engine side.</summary>
    public static Texture CreateRenderTarget(string name, int width, int height) => new(name, width, height, true);

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public bool IsRenderTarget { get; }

    /// <summary>Rows top to bottom, 4 bytes (R, G, B, A) per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Smooth (bilinear) sampling when true, blocky when false.</summary>
    public bool Filtered { get; set; } = true;

    /// <summary>Repeat outside 0..1 texture coordinates when true, clamp when false.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bumps on every change of the pixels.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.Byte(0);
        Pixels[i + 1] = c.Byte(1);
        Pixels[i + 2] = c.Byte(2);
        Pixels[i + 3] = c.Byte(3);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        if (IsRenderTarget) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        if (IsRenderTarget) return;
        byte r = c.Byte(0), g = c.Byte(1), b = c.Byte(2), a = c.Byte(3);
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
        MarkChanged();
    }

    /// <summary>Call after writing pixels so the renderer uploads them again.</summary>
    public void MarkChanged() => Version++;
}
