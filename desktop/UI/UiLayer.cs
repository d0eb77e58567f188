using System.Numerics;
using Kerbside.Engine.UI;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// The UI's widgets that have not changed for a while (panels with their shadows, dials, plates, captions) drawn
/// once into a picture of the window's size, and that picture laid over the scene each frame in a few untextured
/// seams of one texture, instead of every sprite, shadow and glyph again. A widget whose drawing changes, appears,
/// goes, or comes under something drawn before it on its own is drawn directly: the picture is used only while
/// everything it holds would be drawn exactly so, in that order, and is made again (at the start of a frame, before
/// the scene) from what has settled. Widgets that keep changing soon after they settle wait longer each time.
/// </summary>
internal sealed class UiLayer : IDisposable
{
    /// <summary>Frames a widget's drawing must stay the same before the picture takes it; doubled each time it broke the picture.</summary>
    public const int SettleFrames = 20;

    /// <summary>Frames between two pictures at least, so that a UI in motion is drawn directly rather than pictured again and again.</summary>
    public const int RebuildGapFrames = 10;

    /// <summary>Side of the squares the picture is laid down in, pixels: only squares under a held widget are drawn.</summary>
    public const int Tile = 8;

    // Blend factors for drawing into the picture: colour as usual, and alpha kept as "over", so the picture holds
    // premultiplied colour and laid over the scene with (one, one minus alpha) gives what the widgets drawn one by
    // one would have given.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int ForgetFrames = 600;

    private readonly Dictionary<UIGraphic, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIGraphic> _gone = new();
    // What the picture holds: each widget's drawing and its place among them.
    private readonly Dictionary<UIGraphic, (ulong Hash, int Order)> _held = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _plan = new();
    private readonly List<int> _direct = new();
    private readonly List<Rectangle> _seams = new();
    private bool[] _cells = [];
    private RenderTexture2D _target;
    private int _width, _height;
    private long _generation;
    private bool _ready;
    private bool _planned;
    private long _plannedGeneration;
    private int _plannedWidth, _plannedHeight;
    private long _frame;
    private long _lastBuild = long.MinValue / 2;

    /// <summary>Pictures made so far (for tests and benches).</summary>
    public int Builds { get; private set; }

    /// <summary>Widgets the picture drew in the last frame (for tests and benches).</summary>
    public int HeldLastFrame { get; private set; }

    /// <summary>Widgets drawn on their own in the last frame (for tests and benches).</summary>
    public int DirectLastFrame { get; private set; }

    /// <summary>Pixels of the window the picture is laid over (for benches).</summary>
    public int PicturePixels { get; private set; }

    /// <summary>Off: every widget is drawn on its own every frame, as for comparison.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Plays a recorded frame: the picture and the widgets it does not hold when it is good for this frame, else every
    /// widget. <paramref name="generation"/> changes whenever a texture the commands name may have been replaced.
    /// </summary>
    public void Draw(UiCommands commands, int width, int height, long generation)
    {
        _frame++;
        Watch(commands);
        bool use = Enabled && _ready && width == _width && height == _height && generation == _generation && Match(commands);
        HeldLastFrame = 0;
        DirectLastFrame = 0;
        if (use)
        {
            DrawPicture();
            for (int g = 0; g < commands.GroupCount; g++)
            {
                if (commands[g].InLayer) HeldLastFrame++;
                else
                {
                    commands.Play(g);
                    DirectLastFrame++;
                }
            }
        }
        else
        {
            for (int g = 0; g < commands.GroupCount; g++) commands.Play(g);
            DirectLastFrame = commands.GroupCount;
        }
        if (_frame % ForgetFrames == 0) Forget();
        _planned = false;
        if (!Enabled || _frame - _lastBuild < RebuildGapFrames) return;
        if (use && _frame - _lastBuild < RebuildGapFrames * 3) return;
        Plan(commands, use);
        if (_plan.Count == 0) return;
        _planned = true;
        _plannedGeneration = generation;
        _plannedWidth = width;
        _plannedHeight = height;
    }

    /// <summary>
    /// Makes the picture planned in the last frame, from that frame's commands (still in <paramref name="commands"/>);
    /// called before anything else is drawn in a frame, so the switch of target does not split the scene's drawing.
    /// </summary>
    public void Prepare(UiCommands commands, int width, int height, long generation)
    {
        if (!_planned) return;
        _planned = false;
        if (width != _plannedWidth || height != _plannedHeight || generation != _plannedGeneration) return;
        if (_target.Id == 0 || _width != width || _height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
            _width = width;
            _height = height;
            _cells = new bool[CellsX * CellsY];
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _held.Clear();
        Array.Clear(_cells);
        foreach (int g in _plan)
        {
            commands.Play(g);
            ref var group = ref commands[g];
            _held[group.Owner!] = (group.Hash, _held.Count);
            Mark(group);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Seams();
        PicturePixels = 0;
        foreach (var r in _seams) PicturePixels += (int)(r.Width * r.Height);
        _generation = generation;
        _ready = true;
        _lastBuild = _frame;
        Builds++;
    }

    private int CellsX => (_width + Tile - 1) / Tile;

    private int CellsY => (_height + Tile - 1) / Tile;

    /// <summary>How long each widget's drawing has stayed the same.</summary>
    private void Watch(UiCommands commands)
    {
        for (int g = 0; g < commands.GroupCount; g++)
        {
            ref var group = ref commands[g];
            group.InLayer = false;
            if (group.Owner == null) continue;
            if (!_tracks.TryGetValue(group.Owner, out var track))
            {
                track = new Track { Hash = group.Hash, Since = _frame };
                _tracks[group.Owner] = track;
            }
            else if (track.Hash != group.Hash)
            {
                // A widget the picture holds has changed: it waits longer before it is taken again.
                if (_ready && _held.TryGetValue(group.Owner, out var held) && held.Hash == track.Hash) track.Breaks = Math.Min(track.Breaks + 1, 5);
                track.Hash = group.Hash;
                track.Since = _frame;
            }
            track.Seen = _frame;
        }
    }

    /// <summary>
    /// True when every widget the picture holds is drawn this frame exactly as pictured and in the same order, and
    /// nothing drawn on its own before one of them lies over it; marks the held ones.
    /// </summary>
    private bool Match(UiCommands commands)
    {
        int found = 0;
        _direct.Clear();
        for (int g = 0; g < commands.GroupCount; g++)
        {
            ref var group = ref commands[g];
            if (group.Owner != null && _held.TryGetValue(group.Owner, out var held))
            {
                if (held.Hash != group.Hash || held.Order != found || group.Live || Covered(commands, group)) return Unmark(commands);
                group.InLayer = true;
                found++;
            }
            else _direct.Add(g);
        }
        if (found == _held.Count) return true;
        // A widget the picture holds has gone: like a change, it waits longer before it is taken again.
        foreach (var owner in _held.Keys)
        {
            if (_tracks.TryGetValue(owner, out var track) && track.Seen != _frame) track.Breaks = Math.Min(track.Breaks + 1, 5);
        }
        return Unmark(commands);
    }

    private static bool Unmark(UiCommands commands)
    {
        for (int g = 0; g < commands.GroupCount; g++) commands[g].InLayer = false;
        return false;
    }

    /// <summary>Whether a widget drawn on its own earlier in the frame overlaps the group.</summary>
    private bool Covered(UiCommands commands, in UiCommands.Group group)
    {
        foreach (int d in _direct)
        {
            if (commands[d].Overlaps(group)) return true;
        }
        return false;
    }

    /// <summary>The settled widgets a new picture would hold; empty when it would hold just what the current one does.</summary>
    private void Plan(UiCommands commands, bool current)
    {
        _plan.Clear();
        _direct.Clear();
        bool same = current;
        for (int g = 0; g < commands.GroupCount; g++)
        {
            ref var group = ref commands[g];
            bool settled = group.Owner != null && !group.Live && _tracks.TryGetValue(group.Owner, out var track)
                           && _frame - track.Since >= (long)SettleFrames << track.Breaks;
            if (settled && !Covered(commands, group))
            {
                _plan.Add(g);
                same &= group.InLayer;
            }
            else _direct.Add(g);
        }
        if (same && _plan.Count == _held.Count) _plan.Clear();
    }

    private void Mark(in UiCommands.Group group)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(group.Min.X) - 1) / Tile, y0 = Math.Max(0, (int)MathF.Floor(group.Min.Y) - 1) / Tile;
        int x1 = Math.Min(_width - 1, (int)MathF.Ceiling(group.Max.X) + 1) / Tile, y1 = Math.Min(_height - 1, (int)MathF.Ceiling(group.Max.Y) + 1) / Tile;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++) _cells[y * CellsX + x] = true;
        }
    }

    /// <summary>The marked squares as rectangles: runs along each row, joined with the same run in the row above.</summary>
    private void Seams()
    {
        _seams.Clear();
        int cx = CellsX, cy = CellsY;
        int rowStart = 0;
        for (int y = 0; y < cy; y++)
        {
            int thisRow = _seams.Count;
            for (int x = 0; x < cx; x++)
            {
                if (!_cells[y * cx + x]) continue;
                int start = x;
                while (x + 1 < cx && _cells[y * cx + x + 1]) x++;
                float left = start * Tile, top = y * Tile;
                float w = Math.Min(_width, (x + 1) * Tile) - left, h = Math.Min(_height, (y + 1) * Tile) - top;
                int above = -1;
                for (int i = rowStart; i < thisRow; i++)
                {
                    var r = _seams[i];
                    if (r.X == left && r.Width == w && r.Y + r.Height == top) above = i;
                }
                if (above >= 0)
                {
                    var r = _seams[above];
                    // Moved to this row's part of the list, so the next row finds it.
                    _seams.RemoveAt(above);
                    thisRow--;
                    _seams.Add(new Rectangle(r.X, r.Y, r.Width, r.Height + h));
                }
                else _seams.Add(new Rectangle(left, top, w, h));
            }
            rowStart = thisRow;
        }
    }

    private void DrawPicture()
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var r in _seams)
        {
            // Render targets are stored upside down.
            var src = new Rectangle(r.X, _height - r.Y - r.Height, r.Width, -r.Height);
            Raylib.DrawTexturePro(_target.Texture, src, r, Vector2.Zero, 0f, Color.White);
        }
        Raylib.EndBlendMode();
    }

    private void Forget()
    {
        foreach (var (owner, track) in _tracks)
        {
            if (_frame - track.Seen > ForgetFrames) _gone.Add(owner);
        }
        foreach (var owner in _gone) _tracks.Remove(owner);
        _gone.Clear();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _ready = false;
    }

    private sealed class Track
    {
        public ulong Hash;
        public long Since;
        public long Seen;
        public int Breaks;
    }
}
