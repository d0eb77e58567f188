using Kerbside.Engine.UI;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>One rasterised size of the merged UI font: the atlas texture and, per glyph, where it is and how it sits.</summary>
internal sealed class FontAtlas : IGlyphSource
{
    public FontAtlas(int pixelSize, bool bold, int glyphSetVersion, Texture2D texture, Dictionary<int, int> index,
        Rectangle[] recs, float[] offsetX, float[] offsetY, float[] advance, bool[] fallback)
    {
        Fallback = fallback;
        PixelSize = pixelSize;
        Bold = bold;
        GlyphSetVersion = glyphSetVersion;
        Texture = texture;
        Index = index;
        Recs = recs;
        OffsetX = offsetX;
        OffsetY = offsetY;
        Advance = advance;
    }

    public int PixelSize { get; }

    public bool Bold { get; }

    /// <summary>The glyph set this atlas was made from; a newer set means it must be made again.</summary>
    public int GlyphSetVersion { get; }

    public Texture2D Texture { get; }

    public Dictionary<int, int> Index { get; }

    public Rectangle[] Recs { get; }

    public float[] OffsetX { get; }

    public float[] OffsetY { get; }

    public float[] Advance { get; }

    /// <summary>Glyphs from the Chinese face, which has no bold: bold texts thicken them when drawing.</summary>
    public bool[] Fallback { get; }

    public bool TryGlyph(int codepoint, out int glyph, out float advance)
    {
        if (Index.TryGetValue(codepoint, out glyph))
        {
            advance = Advance[glyph];
            return true;
        }
        advance = 0f;
        return false;
    }
}
