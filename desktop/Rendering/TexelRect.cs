namespace Kerbside.Desktop.Rendering;

/// <summary>A rectangle of a square map's texels: from (<see cref="X"/>, <see cref="Y"/>), this wide and high.</summary>
internal readonly record struct TexelRect(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// The texels a disc of <paramref name="radius"/> round (<paramref name="x"/>, <paramref name="y"/>) touches
    /// (all in texels), a texel more on every side, within a map <paramref name="size"/> texels square; empty when
    /// the disc lies wholly outside.
    /// </summary>
    public static TexelRect Around(float x, float y, float radius, int size)
    {
        int x0 = Clamp(MathF.Floor(x - radius) - 1f, size), x1 = Clamp(MathF.Ceiling(x + radius) + 1f, size);
        int y0 = Clamp(MathF.Floor(y - radius) - 1f, size), y1 = Clamp(MathF.Ceiling(y + radius) + 1f, size);
        return new TexelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static int Clamp(float v, int size) => (int)Math.Clamp(v, 0f, size);
}
