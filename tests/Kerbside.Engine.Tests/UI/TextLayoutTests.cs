/*
 * Runs TextLayout over a fake font with fixed advances, so that each expected line break can be
 * worked out by counting characters. The Lines helper runs the layout and rebuilds each line's
 * text from the codepoint ranges it reports. The theory covers wrapping, and the facts cover
 * unwrapped text, missing glyphs and line width.
 */
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character 10 wide, except '#', which the font lacks.</summary>
    private sealed class Mono : IGlyphSource
    {
        public int PixelSize => 20;

        /// <summary>
        /// The out values are filled in for '#' too, so a layout that ignored the false result
        /// would measure it as 10 wide and keep its glyph.
        /// </summary>
        public bool TryGlyph(int codepoint, out int glyph, out float advance)
        {
            glyph = codepoint;
            advance = 10f;
            return codepoint != '#';
        }
    }

    private static string[] Lines(string text, float width, bool wrap = true)
    {
        var layout = new TextLayout();
        layout.Run(text, new Mono(), 1f, width, wrap);
        var lines = new string[layout.Lines];
        for (int l = 0; l < layout.Lines; l++)
        {
            var sb = new System.Text.StringBuilder();
            // LineEnd is exclusive, and the spaces at a break lie outside the range: "hello world"
            // at width 60 gives "hello" with no trailing space.
            for (int i = layout.LineStart[l]; i < layout.LineEnd[l]; i++) sb.Append(char.ConvertFromUtf32(layout.Codepoints[i]));
            lines[l] = sb.ToString();
        }
        return lines;
    }

    /// <summary>
    /// At 10 per character, width 25 holds two. In "你好，世界" the comma may not start a line, so 好
    /// moves down with it; likewise 「 may not end a line, which keeps 「好」 together.
    /// </summary>
    [Theory]
    [InlineData("hello world", 60f, new[] { "hello", "world" })]
    [InlineData("abc def ghi", 75f, new[] { "abc def", "ghi" })]
    [InlineData("a   b", 25f, new[] { "a", "b" })]
    [InlineData("你好世界朋友", 35f, new[] { "你好世", "界朋友" })]
    [InlineData("Hi 你好", 45f, new[] { "Hi 你", "好" })]
    [InlineData("abcdefghij", 35f, new[] { "abc", "def", "ghi", "j" })]
    [InlineData("你好，世界", 25f, new[] { "你", "好，", "世界" })]
    [InlineData("说「好」", 35f, new[] { "说", "「好」" })]
    [InlineData("a\nb", 500f, new[] { "a", "b" })]
    [InlineData("a\n", 500f, new[] { "a", "" })]
    [InlineData("", 500f, new[] { "" })]
    public void BreaksLinesToFitTheWidth(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void WithoutWrappingOnlyNewlinesBreak()
    {
        Assert.Equal(["hello world", "again"], Lines("hello world\nagain", 10f, wrap: false));
    }

    [Fact]
    public void MissingCharactersTakeABoxesWidthAndTrailingSpacesAreNotMeasured()
    {
        var layout = new TextLayout();
        layout.Run("a# ", new Mono(), 1f, 500f, true);
        Assert.Equal(-1, layout.Glyphs[1]);
        Assert.Equal(10f + 20f * TextLayout.BoxAdvance, layout.LineWidth[0], 4);
    }
}
