/*
 * Finds font files on the machine and turns them into glyph atlases for the text drawing. The
 * constructor loads the faces and seeds the glyph set; after that a caller passes new text through
 * Require before it asks Atlas for a size and weight. Require and Add grow the set and raise a
 * version number, and Atlas calls Build when a cached atlas carries an older one. FontSource holds
 * the file bytes, coverage and ascent that these steps read. The atlas textures belong to UiFonts,
 * which frees them on replacement or in Dispose.
 */
using Kerbside.Engine.Diagnostics;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// The UI's one font: a Latin font and a Chinese font found through fontconfig, merged glyph by glyph into one atlas
/// per pixel size (so text is drawn 1:1 and stays crisp). Characters are added as texts first use them; characters
/// no font has are drawn as boxes, and one log line names the package that provides them.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    public const string CjkPackage = "fonts-droid-fallback";
    public const string LatinPackage = "fonts-dejavu-core";

    private readonly Log _log;
    private readonly FontSource? _latin;
    private readonly FontSource? _bold;
    private readonly FontSource? _cjk;
    /// <summary>
    /// Holds the same code points as _codepoints, for quick lookup; the list keeps the order they
    /// were added in.
    /// </summary>
    private readonly HashSet<int> _known = new();
    /// <summary>
    /// Remembering the failures lets Require skip them without asking the fonts' coverage again.
    /// </summary>
    private readonly HashSet<int> _missing = new();
    private readonly List<int> _codepoints = new();
    /// <summary>
    /// Keyed by pixel size times two, plus one for bold: 14 px regular is 28, 14 px bold is 29.
    /// </summary>
    private readonly Dictionary<int, FontAtlas> _atlases = new();
    private int _setVersion;
    private bool _warned;

    public UiFonts(Log log)
    {
        _log = log;
        var regular = FindLatin("DejaVu Sans:style=Book", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        var bold = FindLatin("DejaVu Sans:style=Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        _latin = FontSource.Load(regular, FallbackLatin);
        // When both searches end at the same file the source is shared, so the file is read once;
        // a bold face that fails to load falls back to the regular one.
        _bold = bold == regular ? _latin : FontSource.Load(bold, FallbackLatin) ?? _latin;
        _cjk = FontSource.Load(FindCjk(), FallbackCjk);
        if (_latin == null) _log.Write($"No UI font was found; text is drawn as boxes. Install the Debian package {LatinPackage}.");
        // Seeding the common characters up front keeps ordinary Latin text from growing the set
        // later, which would force atlases to be rebuilt.
        for (int c = 0x20; c < 0x7F; c++) Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) Add(c);
        // Walking by char works here because each of these symbols fits in one UTF-16 unit.
        foreach (char c in "–—‘’“”…•€·×÷±°←→↑↓★☆✓✔✕" + "。，、！？：；「」『』（）《》【】…￥") Add(c);
        _setVersion++;
    }

    public bool HasCjkFont => _cjk != null;

    /// <summary>Grows with the glyph set; atlases made from an older set are made again as they are asked for.</summary>
    public int GlyphSetVersion => _setVersion;

    public string? LatinFile => _latin?.Path;

    public string? CjkFile => _cjk?.Path;

    /// <summary>Makes sure every character of a text is in the glyph set (or known to be missing); allocation free once they are.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair counts as one character: D840 DC00 becomes U+20000 and both units
            // are consumed. An unpaired surrogate is looked up as it stands.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp < 0x20 || _known.Contains(cp) || _missing.Contains(cp)) continue;
            added |= Add(cp);
        }
        // Raised once per text, however many characters were new, so one text makes an atlas stale
        // only once. UiRenderer also builds its Generation from this number, which makes UiLayer
        // drop a picture drawn with older atlases.
        if (added) _setVersion++;
    }

    /// <summary>The atlas for a pixel size, made (again) when the glyph set has grown.</summary>
    public FontAtlas? Atlas(int pixelSize, bool bold)
    {
        if (_latin == null && _cjk == null) return null;
        // The atlas reports the clamped size, and DrawText scales by that, so text outside 6 to
        // 200 still comes out at its own size.
        pixelSize = Math.Clamp(pixelSize, 6, 200);
        int key = pixelSize * 2 + (bold ? 1 : 0);
        if (_atlases.TryGetValue(key, out var atlas))
        {
            if (atlas.GlyphSetVersion == _setVersion) return atlas;
            // The entry is about to be overwritten, so its texture must be freed here. Other sizes
            // keep their old texture until they are next asked for.
            Raylib.UnloadTexture(atlas.Texture);
        }
        atlas = Build(pixelSize, bold);
        _atlases[key] = atlas;
        return atlas;
    }

    private bool Add(int cp)
    {
        // Latin wins when both fonts have the character; the Chinese font is asked only for what
        // Latin lacks.
        bool latin = _latin?.Coverage.Has(cp) == true;
        bool cjk = !latin && _cjk?.Coverage.Has(cp) == true;
        if (!latin && !cjk)
        {
            // The character is recorded as missing first, whether or not anything is logged. ASCII
            // gaps stay silent and do not use up the single warning.
            if (_missing.Add(cp) && !_warned && cp > 0x7F)
            {
                _warned = true;
                _log.Write(IsCjk(cp) && _cjk == null
                    ? $"No font with Chinese characters was found; they are drawn as boxes. Install the Debian package {CjkPackage}."
                    : $"The UI fonts have no glyph for U+{cp:X4}; it is drawn as a box. Install the Debian package {CjkPackage}.");
            }
            return false;
        }
        if (!_known.Add(cp)) return false;
        _codepoints.Add(cp);
        return true;
    }

    /// <summary>
    /// Only picks the wording of the warning; which font draws a character depends on coverage
    /// alone.
    /// </summary>
    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    private FontAtlas Build(int px, bool bold)
    {
        var primary = bold ? _bold : _latin;
        var first = new List<int>();
        var second = new List<int>();
        foreach (int cp in _codepoints)
        {
            if (primary != null && primary.Coverage.Has(cp)) first.Add(cp);
            else if (_cjk != null && _cjk.Coverage.Has(cp)) second.Add(cp);
            else if (_latin != null && _latin.Coverage.Has(cp)) first.Add(cp); // the bold face lacks it; rare
        }
        GlyphInfo* a = primary != null && first.Count > 0 ? primary.Rasterise(px, first) : null;
        GlyphInfo* b = _cjk != null && second.Count > 0 ? _cjk.Rasterise(px, second) : null;
        // The counts follow the pointers, so a face that was skipped or gave no data adds nothing
        // to the total.
        int na = a != null ? first.Count : 0, nb = b != null ? second.Count : 0;
        int total = na + nb;
        var index = new Dictionary<int, int>(total);
        var recs = new Rectangle[total];
        var offX = new float[total];
        var offY = new float[total];
        var adv = new float[total];
        var fallback = new bool[total];
        Texture2D texture = default;
        if (total > 0)
        {
            // The copy is shallow: the glyph bitmaps still belong to a and b, so those are
            // unloaded only after the atlas image is made, and merged itself is released as plain
            // memory.
            var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * total));
            for (int i = 0; i < na; i++) merged[i] = a[i];
            for (int i = 0; i < nb; i++) merged[na + i] = b[i];
            // The Chinese face sits on the Latin face's baseline.
            int shift = primary != null && _cjk != null ? (int)MathF.Round(px * (primary.Ascent - _cjk.Ascent)) : 0;
            Rectangle* glyphRecs = null;
            var image = Raylib.GenImageFontAtlas(merged, &glyphRecs, total, px, 2, 1);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            for (int i = 0; i < total; i++)
            {
                var g = merged[i];
                // Latin glyphs take places 0 to na - 1 and Chinese ones follow, so with na = 300
                // the first Chinese glyph is number 300.
                index[g.Value] = i;
                recs[i] = glyphRecs[i];
                offX[i] = g.OffsetX;
                offY[i] = g.OffsetY + (i >= na ? shift : 0);
                adv[i] = g.AdvanceX > 0 ? g.AdvanceX : glyphRecs[i].Width;
                // DrawLines reads this flag to thicken bold text from the Chinese face with a
                // second pass.
                fallback[i] = i >= na;
            }
            Raylib.MemFree(glyphRecs);
            Raylib.MemFree(merged);
            if (a != null) Raylib.UnloadFontData(a, na);
            if (b != null) Raylib.UnloadFontData(b, nb);
        }
        return new FontAtlas(px, bold, _setVersion, texture, index, recs, offX, offY, adv, fallback);
    }

    private static string? FindLatin(string pattern, string fallback)
    {
        // fc-match answers with the nearest font it has, so the regular and bold patterns can both
        // return one file.
        var file = FontCoverage.Run("fc-match", "-f", "%{file}", pattern)?.Trim();
        if (!string.IsNullOrEmpty(file) && File.Exists(file)) return file;
        file = FontCoverage.Run("fc-match", "-f", "%{file}", "sans-serif")?.Trim();
        if (!string.IsNullOrEmpty(file) && File.Exists(file)) return file;
        return File.Exists(fallback) ? fallback : null;
    }

    private static string? FindCjk()
    {
        var list = FontCoverage.Run("fc-list", "-f", "%{file}\n", ":charset=4e2d");
        // With fontconfig present its answer stands (none means none); the known path is for machines without it.
        if (list != null)
        {
            // Collections such as .ttc are dropped by the extension test. Droid ranks before Noto
            // and Noto before the rest; sorting by path then makes the choice repeatable.
            var files = list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(f => File.Exists(f) && (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                .OrderBy(f => f.Contains("Droid", StringComparison.OrdinalIgnoreCase) ? 0 : f.Contains("Noto", StringComparison.OrdinalIgnoreCase) ? 1 : 2)
                .ThenBy(f => f, StringComparer.Ordinal)
                .ToList();
            return files.Count > 0 ? files[0] : null;
        }
        const string droid = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
        return File.Exists(droid) ? droid : null;
    }

    /// <summary>
    /// Hexadecimal ranges assumed to be covered when FontCoverage.Query gives no answer for the
    /// file.
    /// </summary>
    private const string FallbackLatin = "20-7e a0-24f 2000-206f 20ac 2190-2193 2605-2606 2713-2715";
    private const string FallbackCjk = "3000-303f 3040-30ff 4e00-9fff ff00-ffef";

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
        {
            // An atlas built with no glyphs has a default texture with id 0, so there is nothing
            // to unload.
            if (atlas.Texture.Id != 0) Raylib.UnloadTexture(atlas.Texture);
        }
        _atlases.Clear();
    }

    /// <summary>A font file in memory with what it covers and its ascent (fraction of the em).</summary>
    private sealed class FontSource
    {
        private FontSource(string path, byte[] data, FontCoverage coverage, float ascent)
        {
            Path = path;
            Data = data;
            Coverage = coverage;
            Ascent = ascent;
        }

        public string Path { get; }

        /// <summary>
        /// Kept for the life of the source, because each new size or grown glyph set is rasterised
        /// from these bytes again.
        /// </summary>
        public byte[] Data { get; }

        public FontCoverage Coverage { get; }

        public float Ascent { get; }

        /// <summary>
        /// Gives null for no path, a missing file or a failed read, and the callers treat that as
        /// not having the font.
        /// </summary>
        public static FontSource? Load(string? path, string fallbackRanges)
        {
            if (path == null || !File.Exists(path)) return null;
            try
            {
                var data = File.ReadAllBytes(path);
                var coverage = FontCoverage.Query(path) ?? FontCoverage.Parse(fallbackRanges);
                return new FontSource(path, data, coverage, ReadAscent(data));
            }
            catch (IOException)
            {
                return null;
            }
        }

        /// <summary>
        /// The arrays are pinned only for the call. The result is native memory that the caller
        /// must free with UnloadFontData and the same count.
        /// </summary>
        public GlyphInfo* Rasterise(int px, List<int> codepoints)
        {
            var cps = codepoints.ToArray();
            fixed (byte* d = Data)
            fixed (int* c = cps)
            {
                return Raylib.LoadFontData(d, Data.Length, px, c, cps.Length, FontType.Default);
            }
        }

        /// <summary>The hhea ascent over units per em, as the rasteriser places glyphs; 0.9 if the tables cannot be read.</summary>
        private static float ReadAscent(byte[] data)
        {
            try
            {
                int tables = ReadU16(data, 4);
                int head = -1, hhea = -1;
                for (int i = 0; i < tables; i++)
                {
                    // The table directory starts after a 12-byte header and has 16-byte records
                    // with the offset at byte 8: record 2 starts at 44 and its offset is at 52.
                    int rec = 12 + i * 16;
                    string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
                    int offset = (int)ReadU32(data, rec + 8);
                    if (tag == "head") head = offset;
                    else if (tag == "hhea") hhea = offset;
                }
                if (head < 0 || hhea < 0) return 0.9f;
                // Checked only for being positive; the result is ascent over ascent minus descent.
                int unitsPerEm = ReadU16(data, head + 18);
                int ascent = (short)ReadU16(data, hhea + 4);
                // The cast restores the sign, since descent is normally negative: ascent 1900 and
                // descent -500 give 1900 / 2400, about 0.79.
                int descent = (short)ReadU16(data, hhea + 6);
                // The rasteriser scales by pixel height over (ascent − descent), then offsets by the ascent.
                return unitsPerEm > 0 && ascent - descent > 0 ? (float)ascent / (ascent - descent) : 0.9f;
            }
            catch (IndexOutOfRangeException)
            {
                return 0.9f;
            }
        }

        /// <summary>
        /// Font files store numbers high byte first, so bytes 01 00 read as 256.
        /// </summary>
        private static int ReadU16(byte[] d, int at) => (d[at] << 8) | d[at + 1];

        private static uint ReadU32(byte[] d, int at) => (uint)((d[at] << 24) | (d[at + 1] << 16) | (d[at + 2] << 8) | d[at + 3]);
    }
}
