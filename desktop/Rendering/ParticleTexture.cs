/*
 * Computes a round alpha falloff pixel by pixel in a CPU image, then uploads it as a texture the
 * caller owns; a GL context must be current.
 */
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>The soft white dot every particle billboard is drawn with.</summary>
internal static class ParticleTexture
{
    public static Texture2D Make()
    {
        const int size = 64;
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Pixel centres map to -1..1, so x = 0 gives -0.984 and the dot is symmetric.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Corners lie beyond distance 1, where the clamp keeps alpha at 0.
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep flattens the slope at centre and rim: 0.25 becomes 0.156, stored as
                // 39.
                a = a * a * (3f - 2f * a);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * 255f)));
            }
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }
}
