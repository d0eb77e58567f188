namespace Kerbside.Engine.UI;

/// <summary>
/// Breaks a text into lines for one font size: code points, their glyphs and advances, and lines that fit a width,
/// breaking at spaces and between Chinese characters. Buffers are reused, so laying out allocates nothing once they
/// have grown to the longest text.
/// </summary>
internal sealed class TextLayout
{
    public int[] Codepoints = new int[64];
    public int[] Glyphs = new int[64];
    public float[] Advances = new float[64];
    public int Count;

    public int[] LineStart = new int[8];
    public int[] LineEnd = new int[8];
    public float[] LineWidth = new float[8];
    public int Lines;

    /// <summary>Box advance for a character the font lacks, as a fraction of the pixel size.</summary>
    public const float BoxAdvance = 0.62f;

    /// <summary>Lays a text out; advances are the glyphs' times <paramref name="scale"/>, lines at most <paramref name="maxWidth"/> wide when wrapping.</summary>
    public void Run(ReadOnlySpan<char> text, IGlyphSource font, float scale, float maxWidth, bool wrap)
    {
        Decode(text, font, scale);
        Lines = 0;
        int start = 0;
        while (true)
        {
            float width = 0f;
            int breakAt = -1;
            int i = start;
            bool hard = false;
            for (; i < Count; i++)
            {
                int cp = Codepoints[i];
                if (cp == '\n') { hard = true; break; }
                float w = Advances[i];
                if (wrap && i > start && cp != ' ' && width + w > maxWidth)
                {
                    // Break at the last opportunity on the line, or inside a word too long for it.
                    if (breakAt > start) i = breakAt;
                    break;
                }
                width += w;
                int next = i + 1 < Count ? Codepoints[i + 1] : -1;
                // Chinese lines may break between any two characters, but not before closing punctuation
                // ("，" "。" "」") nor after opening punctuation ("「" "（").
                bool mayBreak = cp == ' ' || ((IsWide(cp) || IsWide(next)) && !NoLineStart(next) && !NoLineEnd(cp));
                if (mayBreak) breakAt = i + 1;
            }
            int end = i;
            while (end > start && Codepoints[end - 1] == ' ') end--;
            AddLine(start, end, Width(start, end));
            if (hard) { start = i + 1; continue; }
            if (i >= Count) break;
            start = i;
            while (start < Count && Codepoints[start] == ' ') start++;
            if (start >= Count) break;
        }
    }

    private float Width(int from, int to)
    {
        float w = 0f;
        for (int i = from; i < to; i++) w += Advances[i];
        return w;
    }

    private void Decode(ReadOnlySpan<char> text, IGlyphSource font, float scale)
    {
        Count = 0;
        Grow(ref Codepoints, text.Length);
        Grow(ref Glyphs, text.Length);
        Grow(ref Advances, text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\r') continue;
            if (cp == '\t') cp = ' ';
            Codepoints[Count] = cp;
            if (cp == '\n')
            {
                Glyphs[Count] = -1;
                Advances[Count] = 0f;
            }
            else if (font.TryGlyph(cp, out int g, out float advance))
            {
                Glyphs[Count] = g;
                Advances[Count] = advance * scale;
            }
            else
            {
                Glyphs[Count] = -1;
                Advances[Count] = font.PixelSize * BoxAdvance * scale;
            }
            Count++;
        }
    }

    private void AddLine(int start, int end, float width)
    {
        if (Lines == LineStart.Length)
        {
            Array.Resize(ref LineStart, Lines * 2);
            Array.Resize(ref LineEnd, Lines * 2);
            Array.Resize(ref LineWidth, Lines * 2);
        }
        LineStart[Lines] = start;
        LineEnd[Lines] = end;
        LineWidth[Lines] = width;
        Lines++;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) array = new T[Math.Max(needed, array.Length * 2)];
    }

    /// <summary>Chinese, Japanese and full-width characters, between which a line may break.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    private static bool NoLineStart(int cp) => cp >= 0 && "，。！？、；：」』）》】…·,.!?;:)".Contains((char)cp);

    private static bool NoLineEnd(int cp) => "「『（《【(".Contains((char)cp);

    /// <summary>Horizontal start of a line in a box of the given width.</summary>
    public static float AlignX(TextAlignment a, float boxWidth, float lineWidth) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
        TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => boxWidth - lineWidth,
        _ => (boxWidth - lineWidth) / 2f,
    };

    public static float AlignY(TextAlignment a, float boxHeight, float textHeight) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
        TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => boxHeight - textHeight,
        _ => (boxHeight - textHeight) / 2f,
    };
}
