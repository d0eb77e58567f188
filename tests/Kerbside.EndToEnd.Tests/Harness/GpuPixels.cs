using Raylib_cs;

namespace Kerbside.EndToEnd.Tests.Harness;

/// <summary>Reads back what the GPU holds, the window's last frame or a texture, as rows of colours from the top.</summary>
public static class GpuPixels
{
    public static Color[] OfScreen() => Take(Raylib.LoadImageFromScreen());

    public static Color[] OfTexture(Texture2D texture) => Take(Raylib.LoadImageFromTexture(texture));

    private static Color[] Take(Image image)
    {
        try
        {
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++) pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            }
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
