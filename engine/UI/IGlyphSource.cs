namespace Kerbside.Engine.UI;

/// <summary>What text layout needs of a font at one size: each character's glyph and advance.</summary>
internal interface IGlyphSource
{
    /// <summary>The size the advances are measured at.</summary>
    int PixelSize { get; }

    /// <summary>The glyph of a character and how far it moves the pen; false when the font lacks it.</summary>
    bool TryGlyph(int codepoint, out int glyph, out float advance);
}
