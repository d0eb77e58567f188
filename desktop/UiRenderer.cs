using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Desktop.UI;
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Raylib_cs;
using EngineColor = Kerbside.Engine.Rendering.Color;
using EngineTexture = Kerbside.Engine.Rendering.Texture;

namespace Kerbside.Desktop;

/// <summary>
/// Draws the canvases of the running scenes over the 3D picture: images (plain, sprites with nine-slice borders,
/// textures such as the minimap's render target), fills, turns and tints, soft shadows, texts in the merged
/// Latin and Chinese font, and minimap markers. Canvases get the window size first, so layout follows resizing.
/// </summary>
public sealed unsafe partial class UiRenderer : IDisposable
{
    private const int PurgeEveryFrames = 600;

    private readonly Log _log;
    private readonly UiFonts _fonts;
    private readonly Dictionary<UIText, TextLines> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIText> _staleTexts = new();
    private readonly Dictionary<Sprite, GpuImage> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, GpuImage> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<MinimapMarkerPlacement> _markers = new();
    private readonly List<Sprite> _stale = new();
    private readonly Texture2D _white;
    private readonly UiCommands _commands = new();
    private readonly UiLayer _layer = new();
    private Sprite? _markerDot;
    private long _frame;
    private long _unloads;

    public UiRenderer(Log log)
    {
        _log = log;
        _fonts = new UiFonts(log);
        var image = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        _white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>True when a font with Chinese characters was found.</summary>
    public bool HasChineseFont => _fonts.HasCjkFont;

    /// <summary>The layer of unchanged widgets (switched off to compare, counted in tests and benches).</summary>
    internal UiLayer Layer => _layer;

    /// <summary>Changes whenever a texture the UI drew may have been replaced (a picture uploaded again, an atlas made again).</summary>
    private long Generation => ((long)_fonts.GlyphSetVersion << 32) + _unloads;

    /// <summary>Call at the start of a frame, before the scene: makes the picture of unchanged widgets when one is due.</summary>
    public void Prepare(int width, int height) => _layer.Prepare(_commands, Math.Max(1, width), Math.Max(1, height), Generation);

    /// <summary>
    /// Draws the running scene's canvases, then those of the objects kept across loads, then a loading screen kept
    /// over a scene still starting; <paramref name="coverOnly"/> draws that loading screen alone.
    /// </summary>
    public void Draw(GameEngine engine, int width, int height, bool coverOnly = false)
    {
        _frame++;
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var size = new Vector2(width, height);
        // The frame is written down first, then played: widgets unchanged for a while come from one picture.
        _commands.Clear();
        var kept = engine.Scenes.KeptScene;
        if (!coverOnly)
        {
            DrawScene(engine.ActiveScene, size);
            if (kept != engine.ActiveScene) DrawScene(kept, size);
        }
        var cover = engine.Scenes.CoverScene;
        if (cover.Ui.Canvases.Count > 0) DrawScene(cover, size);
        _commands.End();
        _layer.Draw(_commands, width, height, Generation);
        if (_frame % PurgeEveryFrames == 0) PurgeSprites();
    }

    private void DrawScene(Scene scene, Vector2 size)
    {
        var ui = scene.Ui;
        ui.SortCanvases();
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.ScreenSize = size;
            canvas.Layout();
            float scale = canvas.ScaleFactor;
            var list = canvas.DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                _commands.Begin(list[i]);
                switch (list[i])
                {
                    case UIImage image:
                        var map = image.Object.GetComponent<MinimapDisplay>();
                        bool isMap = map != null && map.IsActiveAndEnabled;
                        DrawImage(image, isMap ? map!.VisiblePart() : (Vector2.Zero, Vector2.One));
                        if (isMap) DrawMarkers(map!, image);
                        break;
                    case UIText text:
                        DrawText(text, scale);
                        break;
                }
            }
            _commands.Begin(null);
            DrawFocusRing(scene, canvas, scale);
        }
    }

    /// <summary>A bright ring round the button the keyboard focus is on, drawn over its canvas.</summary>
    private void DrawFocusRing(Scene scene, Canvas canvas, float scale)
    {
        if (!UIFocus.IsVisible(scene) || UIFocus.Current(scene) is not { } button || button.Rect is not { } rect) return;
        if (button.GetComponentInParent<Canvas>() != canvas) return;
        var a = rect.ScreenPoint(Vector2.Zero);
        var b = rect.ScreenPoint(Vector2.One);
        float pad = 5f * scale;
        var box = new Rectangle(MathF.Min(a.X, b.X) - pad, MathF.Min(a.Y, b.Y) - pad, MathF.Abs(b.X - a.X) + 2f * pad, MathF.Abs(b.Y - a.Y) + 2f * pad);
        // Round buttons get a round ring.
        float roundness = MathF.Abs(box.Width - box.Height) < 2f ? 1f : 0.5f;
        _commands.Ring(box, roundness, MathF.Max(2f, 4f * scale), new Raylib_cs.Color(255, 236, 120, 255));
    }

    // ---- images ----

    /// <summary>Draws an image; <paramref name="part"/> is the part of its texture to show (0–1, top left first).</summary>
    private void DrawImage(UIImage image, (Vector2 Min, Vector2 Max) part)
    {
        var rect = image.Rect;
        if (rect == null) return;
        var frame = Frame.Of(rect.ToScreen, _commands);
        float alpha = rect.DrawAlpha;
        if (alpha <= 0.001f) return;

        var (f0, f1) = image.FillBounds();
        (Vector2, Vector2)? folded = null;
        var foldedColor = default(Raylib_cs.Color);
        if (image.ShadowSprite != null)
        {
            var shadow = image.ShadowColor;
            var tint = image.Tint;
            float a = shadow.A * alpha * Math.Clamp(image.Color.A * tint.A, 0f, 1f);
            if (a > 0.002f)
            {
                float spread = image.ShadowSpread;
                var min = rect.LocalMin - new Vector2(spread) + image.ShadowOffset;
                var max = rect.LocalMin + rect.LocalSize + new Vector2(spread) + image.ShadowOffset;
                // Under a nine-sliced face the middle of the shadow, most of its pixels, is not drawn: an opaque
                // face hides it, and a see-through face takes the part under its own middle into that, drawn
                // once in the colour the two layers made together.
                bool sliced = image.Sprite is { IsNineSliced: true } && image.Texture == null && !image.Round
                              && image.Fill != ImageFill.Radial && (f0, f1) == (Vector2.Zero, Vector2.One);
                bool covered = sliced && image.DrawColor.A >= 0.99f;
                var shadowColor = shadow.WithAlpha(a);
                if (sliced && !covered) folded = Fold(image.ShadowSprite, min, max, image.Sprite!, rect.LocalMin, rect.LocalMin + rect.LocalSize);
                if (folded != null) foldedColor = ToRaylib(Over(image.DrawColor, shadowColor));
                DrawSprite(image.ShadowSprite, frame, min, max, Vector2.Zero, Vector2.One, ToRaylib(shadowColor), skipCentre: covered, hole: folded);
            }
        }

        var color = ToRaylib(image.DrawColor);
        if (color.A == 0) return;
        if (image.Fill == ImageFill.Radial || image.Round)
        {
            DrawRadial(image, frame, color, part);
            return;
        }
        var lo = rect.LocalMin;
        var size = rect.LocalSize;
        if (image.Texture != null)
        {
            // A camera's picture changes by itself: never part of the layer of unchanged widgets.
            _commands.MarkLive();
            if (!TryTexture(image.Texture, out var tex))
            {
                // Nothing rendered into it yet: a dark face rather than a hole.
                frame.Piece(_white, new Rectangle(1, 1, 2, 2), lo, size, Placeholder(color), snap: false);
                return;
            }
            var src0 = part.Min + (part.Max - part.Min) * f0;
            var src1 = part.Min + (part.Max - part.Min) * f1;
            if (image.PreserveAspect) Fit(ref lo, ref size, image.Texture.Width, image.Texture.Height);
            var min = lo + size * f0;
            var max = lo + size * f1;
            float w = image.Texture.Width, h = image.Texture.Height;
            Rectangle src = image.Texture.IsRenderTarget
                // Render targets are stored upside down: flip with a negative source height.
                ? new Rectangle(src0.X * w, (1f - src1.Y) * h, (src1.X - src0.X) * w, -(src1.Y - src0.Y) * h)
                : new Rectangle(src0.X * w, src0.Y * h, (src1.X - src0.X) * w, (src1.Y - src0.Y) * h);
            if (image.FlipHorizontally) src = new Rectangle(src.X + src.Width, src.Y, -src.Width, src.Height);
            frame.Piece(tex, src, min, max - min, color, snap: false);
            return;
        }
        if (image.Sprite == null)
        {
            var min = lo + size * f0;
            var max = lo + size * f1;
            frame.Piece(_white, new Rectangle(1, 1, 2, 2), min, max - min, color, snap: false);
            return;
        }
        if (image.PreserveAspect && !image.Sprite.IsNineSliced) Fit(ref lo, ref size, image.Sprite.Width, image.Sprite.Height);
        if (image.Sprite.IsNineSliced)
        {
            // A nine-sliced bar keeps its rounded ends: the whole shape shrinks to the filled part.
            DrawSprite(image.Sprite, frame, lo + size * f0, lo + size * f1, Vector2.Zero, Vector2.One, color, hole: folded, holeColor: foldedColor);
        }
        else DrawSprite(image.Sprite, frame, lo + size * f0, lo + size * f1, f0, f1, color);
    }

    private static void Fit(ref Vector2 min, ref Vector2 size, float w, float h)
    {
        if (w <= 0f || h <= 0f || size.X <= 0f || size.Y <= 0f) return;
        float k = MathF.Min(size.X / w, size.Y / h);
        var fitted = new Vector2(w * k, h * k);
        min += (size - fitted) / 2f;
        size = fitted;
    }

    /// <summary>
    /// Draws a sprite into a local rectangle; nine-sliced sprites keep their borders at their own size. Their middle
    /// piece can be left out (<paramref name="skipCentre"/>), or a part of it, <paramref name="hole"/>, left out or
    /// drawn in <paramref name="holeColor"/>.
    /// </summary>
    private void DrawSprite(Sprite sprite, in Frame frame, Vector2 min, Vector2 max, Vector2 src0, Vector2 src1, Raylib_cs.Color color,
        bool skipCentre = false, (Vector2 Min, Vector2 Max)? hole = null, Raylib_cs.Color? holeColor = null)
    {
        var tex = SpriteTexture(sprite);
        float w = sprite.Width, h = sprite.Height;
        if (!sprite.IsNineSliced)
        {
            frame.Piece(tex, new Rectangle(src0.X * w, src0.Y * h, (src1.X - src0.X) * w, (src1.Y - src0.Y) * h), min, max - min, color, snap: false);
            return;
        }
        var size = max - min;
        if (size.X <= 0f || size.Y <= 0f) return;
        var b = sprite.Border;
        var (inner0, inner1) = Middle(sprite, min, max);
        Span<float> xs = [min.X, inner0.X, inner1.X, max.X];
        Span<float> ys = [min.Y, inner0.Y, inner1.Y, max.Y];
        Span<float> us = [0f, b.X, w - b.Z, w];
        Span<float> vs = [0f, b.Y, h - b.W, h];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float dw = xs[col + 1] - xs[col], dh = ys[row + 1] - ys[row];
                float sw = us[col + 1] - us[col], sh = vs[row + 1] - vs[row];
                if (dw <= 0.0001f || dh <= 0.0001f || sw <= 0f || sh <= 0f) continue;
                var src = new Rectangle(us[col], vs[row], sw, sh);
                if (row == 1 && col == 1)
                {
                    if (skipCentre) continue;
                    if (hole is not { } part)
                    {
                        frame.Piece(tex, src, inner0, inner1 - inner0, color, snap: false);
                        continue;
                    }
                    DrawOutside(tex, frame, src, inner0, inner1, part.Min, part.Max, color);
                    if (holeColor is { } c) frame.Piece(tex, src, part.Min, part.Max - part.Min, c, snap: false);
                    continue;
                }
                frame.Piece(tex, src, new Vector2(xs[col], ys[row]), new Vector2(dw, dh), color, snap: false);
            }
        }
    }

    /// <summary>The middle piece of a nine-sliced sprite drawn into a rectangle: borders in canvas units, shrunk together when the rectangle is smaller than both.</summary>
    private static (Vector2 Min, Vector2 Max) Middle(Sprite sprite, Vector2 min, Vector2 max)
    {
        var b = sprite.Border;
        float ppu = sprite.PixelsPerUnit > 0f ? sprite.PixelsPerUnit : 1f;
        float left = b.X / ppu, top = b.Y / ppu, right = b.Z / ppu, bottom = b.W / ppu;
        var size = max - min;
        float kx = left + right > size.X ? size.X / (left + right) : 1f;
        float ky = top + bottom > size.Y ? size.Y / (top + bottom) : 1f;
        return (new Vector2(min.X + left * kx, min.Y + top * ky), new Vector2(max.X - right * kx, max.Y - bottom * ky));
    }

    /// <summary>
    /// Where a shadow's middle lies under a face's middle, when the shadow is at its full strength over all of its
    /// middle (its borders not squeezed, and the picture's first middle texel opaque); null when it cannot be folded.
    /// </summary>
    private static (Vector2 Min, Vector2 Max)? Fold(Sprite shadow, Vector2 shadowMin, Vector2 shadowMax, Sprite face, Vector2 faceMin, Vector2 faceMax)
    {
        if (!shadow.IsNineSliced) return null;
        var b = shadow.Border;
        float ppu = shadow.PixelsPerUnit > 0f ? shadow.PixelsPerUnit : 1f;
        var size = shadowMax - shadowMin;
        if ((b.X + b.Z) / ppu > size.X || (b.Y + b.W) / ppu > size.Y) return null;
        int texel = ((int)b.Y * shadow.Width + (int)b.X) * 4 + 3;
        if (texel >= shadow.Pixels.Length || shadow.Pixels[texel] != 255) return null;
        var (s0, s1) = Middle(shadow, shadowMin, shadowMax);
        var (m0, m1) = Middle(face, faceMin, faceMax);
        var lo = Vector2.Max(s0, m0);
        var hi = Vector2.Min(s1, m1);
        return hi.X - lo.X > 1f && hi.Y - lo.Y > 1f ? (lo, hi) : null;
    }

    /// <summary>The parts of the rectangle lo–hi outside the rectangle keep0–keep1 (at most four strips), all with one source.</summary>
    private static void DrawOutside(Texture2D tex, in Frame frame, Rectangle src, Vector2 lo, Vector2 hi, Vector2 keep0, Vector2 keep1, Raylib_cs.Color color)
    {
        var k0 = Vector2.Clamp(keep0, lo, hi);
        var k1 = Vector2.Clamp(keep1, lo, hi);
        Strip(tex, frame, src, lo, new Vector2(hi.X, k0.Y), color);
        Strip(tex, frame, src, new Vector2(lo.X, k1.Y), hi, color);
        Strip(tex, frame, src, new Vector2(lo.X, k0.Y), new Vector2(k0.X, k1.Y), color);
        Strip(tex, frame, src, new Vector2(k1.X, k0.Y), new Vector2(hi.X, k1.Y), color);
    }

    private static void Strip(Texture2D tex, in Frame frame, Rectangle src, Vector2 min, Vector2 max, Raylib_cs.Color color)
    {
        if (max.X - min.X > 0.0001f && max.Y - min.Y > 0.0001f) frame.Piece(tex, src, min, max - min, color, snap: false);
    }

    /// <summary>One layer that looks like <paramref name="top"/> laid over <paramref name="under"/>, both see-through.</summary>
    private static EngineColor Over(EngineColor top, EngineColor under)
    {
        float a = top.A + under.A * (1f - top.A);
        if (a <= 1e-4f) return top;
        float k = under.A * (1f - top.A);
        return new EngineColor((top.R * top.A + under.R * k) / a, (top.G * top.A + under.G * k) / a, (top.B * top.A + under.B * k) / a, a);
    }

    /// <summary>
    /// A clockwise sweep from the top (anticlockwise when reversed) of the image's texture, sprite or colour; a round
    /// image sweeps its ellipse instead of the whole rectangle.
    /// </summary>
    private void DrawRadial(UIImage image, in Frame frame, Raylib_cs.Color color, (Vector2 Min, Vector2 Max) part)
    {
        var rect = image.Rect!;
        float amount = image.Fill == ImageFill.Radial ? image.FillAmount : 1f;
        bool round = image.Round;
        if (amount <= 0f) return;
        Texture2D tex = _white;
        bool flip = false;
        bool whole = true;
        if (image.Texture != null)
        {
            _commands.MarkLive();
            if (TryTexture(image.Texture, out var t)) { tex = t; flip = image.Texture.IsRenderTarget; }
            else { whole = false; color = Placeholder(color); }
        }
        else if (image.Sprite != null) tex = SpriteTexture(image.Sprite);
        else whole = false;
        var centre = rect.LocalMin + rect.LocalSize / 2f;
        var half = rect.LocalSize / 2f;
        const int Segments = 64;
        int steps = Math.Max(1, (int)MathF.Ceiling(Segments * amount));
        float sweep = amount * MathF.Tau * (image.FillReversed ? -1f : 1f);
        var partSize = part.Max - part.Min;
        var middle = part.Min + partSize * 0.5f;
        _commands.BeginFan(tex, color);
        for (int i = 0; i < steps; i++)
        {
            float a0 = sweep * i / steps, a1 = sweep * (i + 1) / steps;
            // Points on the rectangle's ellipse, starting at the top and going clockwise on screen.
            var p0 = new Vector2(MathF.Sin(a0), -MathF.Cos(a0));
            var p1 = new Vector2(MathF.Sin(a1), -MathF.Cos(a1));
            var e0 = round ? p0 : Square(p0);
            var e1 = round ? p1 : Square(p1);
            var uv0 = part.Min + partSize * ((e0 + Vector2.One) / 2f);
            var uv1 = part.Min + partSize * ((e1 + Vector2.One) / 2f);
            Vertex(frame, centre, middle, flip, whole);
            Vertex(frame, centre + e1 * half, uv1, flip, whole);
            Vertex(frame, centre + e0 * half, uv0, flip, whole);
            Vertex(frame, centre + e0 * half, uv0, flip, whole);
        }
        _commands.EndFan();
    }

    /// <summary>Stretches a point on the unit circle out to the square's edge, so the sweep covers the whole rectangle.</summary>
    private static Vector2 Square(Vector2 p)
    {
        float m = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
        return m > 0f ? p / m : p;
    }

    private void Vertex(in Frame frame, Vector2 local, Vector2 uv, bool flip, bool textured) =>
        _commands.FanVertex(frame.ToScreen(local), textured ? new Vector2(uv.X, flip ? 1f - uv.Y : uv.Y) : new Vector2(0.5f, 0.5f));

    private void DrawMarkers(MinimapDisplay map, UIImage image)
    {
        var rect = image.Rect;
        if (rect == null) return;
        map.CollectMarkers(_markers);
        if (_markers.Count == 0) return;
        var frame = Frame.Of(rect.ToScreen, _commands);
        float alpha = rect.DrawAlpha;
        _markerDot ??= Sprite.Circle(64);
        for (int i = 0; i < _markers.Count; i++)
        {
            var m = _markers[i];
            var icon = m.Icon ?? _markerDot;
            var c = m.Color;
            var color = ToRaylib(new EngineColor(c.R, c.G, c.B, c.A * alpha));
            var tex = SpriteTexture(icon);
            // The marker turns about its own centre within the map's frame.
            var markerFrame = frame.Turned(m.LocalPosition, m.Rotation);
            var half = new Vector2(m.Size / 2f);
            markerFrame.Piece(tex, new Rectangle(0, 0, icon.Width, icon.Height), -half, half * 2f, color, snap: false);
        }
    }

    private bool TryTexture(EngineTexture texture, out Texture2D result)
    {
        // The scene renderer owns render targets (what the minimap camera drew) and the scene's textures.
        if (GpuCache.Current is { } gpu && gpu.TryGetTexture(texture, out result) && result.Id != 0) return true;
        if (texture.IsRenderTarget)
        {
            result = default;
            return false;
        }
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            entry.LastUsed = _frame;
            result = entry.Texture;
            return true;
        }
        if (entry != null) Unload(entry.Texture);
        result = Upload(texture.Pixels, texture.Width, texture.Height, mipmaps: false);
        _textures[texture] = new GpuImage(result, texture.Version, _frame);
        return true;
    }

    private Texture2D SpriteTexture(Sprite sprite)
    {
        if (_sprites.TryGetValue(sprite, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == sprite.Version) return entry.Texture;
            Unload(entry.Texture);
        }
        var tex = Upload(sprite.Pixels, sprite.Width, sprite.Height, mipmaps: true);
        _sprites[sprite] = new GpuImage(tex, sprite.Version, _frame);
        return tex;
    }

    private static Texture2D Upload(byte[] pixels, int width, int height, bool mipmaps)
    {
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (mipmaps && width > 1 && height > 1)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Frees a texture; the layer of unchanged widgets no longer trusts what it drew (its id may come back for another picture).</summary>
    private void Unload(Texture2D texture)
    {
        Raylib.UnloadTexture(texture);
        _unloads++;
    }

    private void PurgeSprites()
    {
        _stale.Clear();
        foreach (var (sprite, entry) in _sprites)
        {
            if (_frame - entry.LastUsed > PurgeEveryFrames) _stale.Add(sprite);
        }
        foreach (var sprite in _stale)
        {
            Unload(_sprites[sprite].Texture);
            _sprites.Remove(sprite);
        }
        _stale.Clear();
        // Texts not drawn for a while (gone, or on a hidden panel) give their line breaks up; they are made again if needed.
        foreach (var (text, lines) in _texts)
        {
            if (_frame - lines.LastUsed > PurgeEveryFrames) _staleTexts.Add(text);
        }
        foreach (var text in _staleTexts) _texts.Remove(text);
        _staleTexts.Clear();
    }

    // ---- texts ----

    private void DrawText(UIText text, float canvasScale)
    {
        var rect = text.Rect;
        if (rect == null || text.Chars.Length == 0) return;
        var color = text.DrawColor;
        if (color.A <= 0.002f) return;
        var frame = Frame.Of(rect.ToScreen, _commands);
        if (!_texts.TryGetValue(text, out var lines))
        {
            lines = new TextLines();
            _texts[text] = lines;
        }
        lines.LastUsed = _frame;
        if (lines.NeedsGlyphs(text)) _fonts.Require(text.Chars);
        // The atlas is made for the canvas's size of the text; a tweened scale draws it scaled.
        int px = Math.Max(6, (int)MathF.Round(text.FontSize * canvasScale));
        var atlas = _fonts.Atlas(px, text.Bold);
        if (atlas == null) return;
        // Local units (canvas units) per atlas pixel. When the text is upright and drawn at about its atlas size, one
        // atlas pixel is made exactly one screen pixel (the size was rounded to whole pixels anyway), so it stays sharp.
        float unit = text.FontSize / atlas.PixelSize;
        bool snap = frame.Upright && frame.ScaleX > 0f && MathF.Abs(frame.ScaleX * unit - 1f) < 0.08f
                    && MathF.Abs(frame.ScaleX - frame.ScaleY) < 1e-3f;
        if (snap) unit = 1f / frame.ScaleX;
        var layout = lines.For(text, atlas, unit, rect.LocalSize.X);

        float lineHeight = text.FontSize * text.LineSpacing;
        float height = (layout.Lines - 1) * lineHeight + text.FontSize;
        float top = rect.LocalMin.Y + TextLayout.AlignY(text.Alignment, rect.LocalSize.Y, height);
        if (text.Shadow)
        {
            var s = text.ShadowColor;
            var shadow = ToRaylib(s.WithAlpha(s.A * color.A));
            DrawLines(text, layout, atlas, frame, top, lineHeight, unit, text.ShadowOffset, shadow, snap);
        }
        DrawLines(text, layout, atlas, frame, top, lineHeight, unit, Vector2.Zero, ToRaylib(color), snap);
    }

    private void DrawLines(UIText text, TextLayout layout, FontAtlas atlas, in Frame frame, float top, float lineHeight, float unit, Vector2 offset,
        Raylib_cs.Color color, bool snap)
    {
        var rect = text.Rect!;
        for (int l = 0; l < layout.Lines; l++)
        {
            float x = rect.LocalMin.X + TextLayout.AlignX(text.Alignment, rect.LocalSize.X, layout.LineWidth[l]) + offset.X;
            float y = top + l * lineHeight + offset.Y;
            if (snap)
            {
                // Whole pixels for the pen keep 1:1 glyphs sharp.
                var s = frame.ToScreen(new Vector2(x, y));
                var back = frame.ToLocal(new Vector2(MathF.Round(s.X), MathF.Round(s.Y)));
                x = back.X;
                y = back.Y;
            }
            for (int i = layout.LineStart[l]; i < layout.LineEnd[l]; i++)
            {
                int g = layout.Glyphs[i];
                if (g >= 0)
                {
                    var r = atlas.Recs[g];
                    if (r.Width > 0 && r.Height > 0)
                    {
                        var pos = new Vector2(x + atlas.OffsetX[g] * unit, y + atlas.OffsetY[g] * unit);
                        var size = new Vector2(r.Width * unit, r.Height * unit);
                        frame.Piece(atlas.Texture, r, pos, size, color, snap);
                        // The Chinese face has no bold; a second pass a pixel or so across thickens its strokes.
                        if (text.Bold && atlas.Fallback[g])
                        {
                            float dx = MathF.Max(1f, MathF.Round(atlas.PixelSize / 28f)) * unit;
                            frame.Piece(atlas.Texture, r, pos + new Vector2(dx, 0f), size, color, snap);
                        }
                    }
                }
                else if (layout.Codepoints[i] != '\n' && layout.Codepoints[i] != ' ')
                {
                    DrawBox(frame, new Vector2(x, y), atlas.PixelSize * unit, color);
                }
                x += layout.Advances[i];
            }
        }
    }

    /// <summary>The outline drawn for a character no font has.</summary>
    private void DrawBox(in Frame frame, Vector2 topLeft, float em, Raylib_cs.Color color)
    {
        var min = topLeft + new Vector2(em * 0.08f, em * 0.18f);
        var size = new Vector2(em * (TextLayout.BoxAdvance - 0.16f), em * 0.7f);
        float t = MathF.Max(1f / MathF.Max(frame.ScaleX, 0.01f), em * 0.06f);
        var src = new Rectangle(1, 1, 2, 2);
        frame.Piece(_white, src, min, new Vector2(size.X, t), color, snap: false);
        frame.Piece(_white, src, min + new Vector2(0f, size.Y - t), new Vector2(size.X, t), color, snap: false);
        frame.Piece(_white, src, min, new Vector2(t, size.Y), color, snap: false);
        frame.Piece(_white, src, min + new Vector2(size.X - t, 0f), new Vector2(t, size.Y), color, snap: false);
    }

    private static Raylib_cs.Color Placeholder(Raylib_cs.Color c) => new((byte)(c.R * 0.16f), (byte)(c.G * 0.2f), (byte)(c.B * 0.25f), c.A);

    private static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.Byte(0), c.Byte(1), c.Byte(2), c.Byte(3));

    public void Dispose()
    {
        _layer.Dispose();
        _fonts.Dispose();
        foreach (var entry in _sprites.Values) Raylib.UnloadTexture(entry.Texture);
        foreach (var entry in _textures.Values) Raylib.UnloadTexture(entry.Texture);
        _sprites.Clear();
        _textures.Clear();
        Raylib.UnloadTexture(_white);
    }

    private sealed class GpuImage(Texture2D texture, int version, long lastUsed)
    {
        public Texture2D Texture { get; } = texture;

        public int Version { get; } = version;

        public long LastUsed { get; set; } = lastUsed;
    }

    /// <summary>
    /// A rectangle's mapping to the screen split into what raylib's quad drawing takes: the pivot on screen, an angle
    /// and a scale per axis.
    /// </summary>
    private readonly struct Frame
    {
        private readonly Matrix3x2 _m;
        private readonly Vector2 _origin;
        private readonly float _angle;
        private readonly UiCommands _into;

        private Frame(Matrix3x2 m, UiCommands into)
        {
            _m = m;
            _into = into;
            _origin = m.Translation;
            ScaleX = new Vector2(m.M11, m.M12).Length();
            ScaleY = new Vector2(m.M21, m.M22).Length();
            _angle = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
            Upright = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f;
        }

        public static Frame Of(Matrix3x2 m, UiCommands into) => new(m, into);

        public float ScaleX { get; }

        public float ScaleY { get; }

        public bool Upright { get; }

        public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, _m);

        public Vector2 ToLocal(Vector2 screen) =>
            Matrix3x2.Invert(_m, out var inv) ? Vector2.Transform(screen, inv) : screen;

        /// <summary>A frame moved to a local point and turned further (degrees, counter-clockwise).</summary>
        public Frame Turned(Vector2 at, float degrees) =>
            new(Matrix3x2.CreateRotation(-degrees * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(at) * _m, _into);

        /// <summary>Draws a texture part into a local rectangle (canvas units from the pivot).</summary>
        public void Piece(Texture2D tex, Rectangle src, Vector2 min, Vector2 size, Raylib_cs.Color color, bool snap)
        {
            if (Upright)
            {
                var a = ToScreen(min);
                var b = ToScreen(min + size);
                if (snap)
                {
                    a = new Vector2(MathF.Round(a.X), MathF.Round(a.Y));
                    b = a + new Vector2(src.Width, src.Height * MathF.Sign(src.Height));
                }
                var dest = new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
                _into.Quad(tex, src, dest, Vector2.Zero, 0f, color);
                return;
            }
            var d = new Rectangle(_origin.X, _origin.Y, size.X * ScaleX, size.Y * ScaleY);
            _into.Quad(tex, src, d, new Vector2(-min.X * ScaleX, -min.Y * ScaleY), _angle, color);
        }
    }
}
