/*
 * Parses a window size from text and writes it back in the same form, refusing sizes outside fixed
 * bounds.
 */
using System.Globalization;

namespace Kerbside.App;

/// <summary>A window size typed as WxH (1280x720).</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public static WindowSize Default => new(1280, 720);

    public static bool TryParse(string text, out WindowSize size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return false;
        // NumberStyles.None takes digits alone, so "-1280x720" and "1280 x 720" both fail.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        // The limits are inclusive: 320x200 passes, 319x200 does not.
        if (w < 320 || h < 200 || w > 16384 || h > 16384) return false;
        size = new WindowSize(w, h);
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";
}
