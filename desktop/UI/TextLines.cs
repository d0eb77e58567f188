using Kerbside.Engine.UI;

namespace Kerbside.Desktop.UI;

/// <summary>
/// One text's line breaks, kept between frames: laid out again only when its characters, wrapping, width, size or
/// glyph set change, so a read-out that stands still costs no layout.
/// </summary>
internal sealed class TextLines
{
    private readonly TextLayout _layout = new();
    private int _version = -1;
    private int _required = -1;
    private FontAtlas? _atlas;
    private float _unit;
    private float _width;
    private bool _wrap;

    /// <summary>The frame the text was last drawn in.</summary>
    public long LastUsed { get; set; }

    /// <summary>True the first time a text's characters are seen (their glyphs are to be made then).</summary>
    public bool NeedsGlyphs(UIText text)
    {
        if (_required == text.Version) return false;
        _required = text.Version;
        return true;
    }

    public TextLayout For(UIText text, FontAtlas atlas, float unit, float width)
    {
        if (text.Version != _version || atlas != _atlas || unit != _unit || width != _width || text.Wrap != _wrap)
        {
            _layout.Run(text.Chars, atlas, unit, width, text.Wrap);
            _version = text.Version;
            _atlas = atlas;
            _unit = unit;
            _width = width;
            _wrap = text.Wrap;
        }
        return _layout;
    }
}
