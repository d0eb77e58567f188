/*
 * Paints three small textures pixel by pixel. Each method seeds its own Random with a fixed
 * number, so repeated calls give the same pattern, and calls MarkChanged once after the last
 * pixel. The random draws follow the loop order, so an added or skipped draw changes the pixels
 * after it.
 */
using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Town;

/// <summary>Procedural surface textures: grass and asphalt for the town, the test track and the front end, crates for the demo.</summary>
public static class SurfaceTextures
{
    public static Texture Grass()
    {
        var t = Texture.Create("grass", 128, 128);
        var rng = new Random(3);
        var a = new Color(0.33f, 0.5f, 0.2f);
        var b = new Color(0.42f, 0.58f, 0.25f);
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // The noise gives 0 to 0.5, the two waves -0.25 to 0.25, and the last term lifts
                // the sum into 0 to 1, the range of the blend.
                float n = (float)rng.NextDouble() * 0.5f + 0.25f * (MathF.Sin(x * 0.21f) + MathF.Sin(y * 0.17f + x * 0.05f)) * 0.5f + 0.25f;
                t.SetPixel(x, y, Color.Lerp(a, b, n));
            }
        }
        t.MarkChanged();
        return t;
    }

    public static Texture Asphalt()
    {
        var t = Texture.Create("asphalt", 64, 64);
        var rng = new Random(5);
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                float g = 0.2f + (float)rng.NextDouble() * 0.07f;
                t.SetPixel(x, y, new Color(g, g, g * 1.03f));
            }
        }
        t.MarkChanged();
        return t;
    }

    public static Texture Crate()
    {
        var t = Texture.Create("crate", 64, 64);
        var rng = new Random(9);
        var wood = new Color(0.62f, 0.44f, 0.25f);
        var dark = new Color(0.4f, 0.27f, 0.14f);
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // A border 6 pixels wide plus a diagonal brace 7 pixels across, where x and y
                // differ by at most 3.
                bool frame = x < 6 || y < 6 || x >= 58 || y >= 58 || Math.Abs(x - y) < 4;
                bool seam = y % 13 == 0;
                var c = frame ? Color.Lerp(wood, dark, 0.15f) : Color.Lerp(wood, dark, 0.1f + 0.2f * (float)rng.NextDouble());
                if (seam && !frame) c = dark;
                t.SetPixel(x, y, c);
            }
        }
        t.MarkChanged();
        return t;
    }
}
