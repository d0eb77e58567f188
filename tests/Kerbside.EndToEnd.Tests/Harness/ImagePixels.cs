using Raylib_cs;

namespace Kerbside.EndToEnd.Tests.Harness;

/// <summary>The colours of a raylib image, row by row from the top, and the image let go.</summary>
public static class ImagePixels
{
    public static Color[] TakeAndUnload(Image image)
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
