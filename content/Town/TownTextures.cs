using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Town;

/// <summary>Textures made in code for the town.</summary>
internal static class TownTextures
{
    /// <summary>Metres of facade one copy of <see cref="Facade"/> covers each way: one storey, one window bay.</summary>
    public const float FacadeModule = 3.3f;

    /// <summary>
    /// One bay of an office or shop facade: a light wall with a square window. The vertex colour of
    /// the building tints the wall; the glass stays dark.
    /// </summary>
    public static Texture Facade()
    {
        const int n = 64;
        var t = Texture.Create("facade", n, n);
        var rng = new Random(21);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                bool frame = x is >= 9 and < 55 && y is >= 9 and < 55;
                bool glass = x is >= 12 and < 52 && y is >= 12 and < 52;
                float noise = (float)rng.NextDouble() * 0.04f;
                Color c;
                if (glass)
                {
                    // A soft sky reflection from the top of the pane.
                    float g = 0.16f + 0.18f * (1f - y / (float)n) + noise;
                    c = new Color(g * 0.75f, g * 0.9f, g * 1.15f);
                }
                else if (frame) c = new Color(0.32f, 0.33f, 0.35f);
                else c = new Color(0.92f + noise, 0.92f + noise, 0.9f + noise);
                t.SetPixel(x, y, c);
            }
        }
        t.MarkChanged();
        return t;
    }
}
