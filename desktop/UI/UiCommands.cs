using System.Numerics;
using Kerbside.Engine.UI;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// One frame of UI drawing written down before it is played: textured quads, triangle fans of sweeps and focus
/// rings, grouped by the graphic that made them. Each group knows the screen box it covers and a hash of what it
/// draws, so the layer of unchanged widgets can tell which groups it already holds. Nothing here allocates once the
/// arrays have grown to the UI's size.
/// </summary>
internal sealed class UiCommands
{
    private Command[] _commands = new Command[256];
    private Vertex[] _vertices = new Vertex[256];
    private Group[] _groups = new Group[64];
    private int _commandCount, _vertexCount, _groupCount;
    private int _open = -1;

    public int GroupCount => _groupCount;

    public ref Group this[int group] => ref _groups[group];

    public void Clear()
    {
        _commandCount = 0;
        _vertexCount = 0;
        _groupCount = 0;
        _open = -1;
    }

    /// <summary>Starts the group of one graphic (null for drawing no widget owns, such as the focus ring).</summary>
    public void Begin(UIGraphic? owner)
    {
        End();
        if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
        _groups[_groupCount] = new Group
        {
            Owner = owner,
            Start = _commandCount,
            Min = new Vector2(float.MaxValue),
            Max = new Vector2(float.MinValue),
            Hash = 14695981039346656037UL,
        };
        _open = _groupCount++;
    }

    /// <summary>Closes the open group; a group that drew nothing is dropped.</summary>
    public void End()
    {
        if (_open < 0) return;
        ref var g = ref _groups[_open];
        g.Count = _commandCount - g.Start;
        if (g.Count == 0) _groupCount--;
        _open = -1;
    }

    /// <summary>Marks the open group as showing a picture that changes by itself (a camera's render target).</summary>
    public void MarkLive()
    {
        if (_open >= 0) _groups[_open].Live = true;
    }

    public void Quad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color color)
    {
        ref var c = ref Next();
        c = new Command { Kind = CommandKind.Quad, Texture = texture, Source = source, Dest = dest, Origin = origin, Rotation = rotation, Color = color };
        if (rotation == 0f)
        {
            var a = new Vector2(dest.X, dest.Y) - origin;
            Cover(a, a + new Vector2(dest.Width, dest.Height));
        }
        else
        {
            float r = rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(r), sin = MathF.Sin(r);
            var at = new Vector2(dest.X, dest.Y);
            // The corners about the turning point, as raylib places them.
            for (int k = 0; k < 4; k++)
            {
                var p = new Vector2((k & 1) == 0 ? 0f : dest.Width, (k & 2) == 0 ? 0f : dest.Height) - origin;
                Cover(at + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos));
            }
        }
        Mix(ref c);
    }

    /// <summary>Starts a run of quads given vertex by vertex (four each), all with one texture and colour.</summary>
    public void BeginFan(Texture2D texture, Color color)
    {
        ref var c = ref Next();
        c = new Command { Kind = CommandKind.Fan, Texture = texture, Color = color, First = _vertexCount };
    }

    public void FanVertex(Vector2 screen, Vector2 uv)
    {
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = new Vertex(screen, uv);
        _commands[_commandCount - 1].Count++;
        Cover(screen);
        ref var g = ref _groups[_open];
        g.Hash = Mix(Mix(Mix(Mix(g.Hash, screen.X), screen.Y), uv.X), uv.Y);
    }

    public void EndFan() => Mix(ref _commands[_commandCount - 1]);

    public void Ring(Rectangle box, float roundness, float thickness, Color color)
    {
        ref var c = ref Next();
        c = new Command { Kind = CommandKind.Ring, Dest = box, Rotation = roundness, Origin = new Vector2(thickness, 0f), Color = color };
        Cover(new Vector2(box.X - thickness, box.Y - thickness), new Vector2(box.X + box.Width + thickness, box.Y + box.Height + thickness));
        Mix(ref c);
    }

    /// <summary>Plays one group's drawing.</summary>
    public void Play(int group)
    {
        ref var g = ref _groups[group];
        for (int i = g.Start; i < g.Start + g.Count; i++) Play(ref _commands[i]);
    }

    private void Play(ref Command c)
    {
        switch (c.Kind)
        {
            case CommandKind.Quad:
                Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, c.Origin, c.Rotation, c.Color);
                break;
            case CommandKind.Fan:
                // Quads, as raylib's own textured quads use: a change of draw mode would drop the bound texture.
                Rlgl.SetTexture(c.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                for (int v = c.First; v < c.First + c.Count; v++)
                {
                    var p = _vertices[v];
                    Rlgl.TexCoord2f(p.Uv.X, p.Uv.Y);
                    Rlgl.Vertex2f(p.Position.X, p.Position.Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                break;
            case CommandKind.Ring:
                Raylib.DrawRectangleRoundedLinesEx(c.Dest, c.Rotation, 12, c.Origin.X, c.Color);
                break;
        }
    }

    private ref Command Next()
    {
        if (_open < 0) Begin(null);
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[_commandCount++];
    }

    private void Cover(Vector2 p) => Cover(p, p);

    private void Cover(Vector2 min, Vector2 max)
    {
        ref var g = ref _groups[_open];
        g.Min = Vector2.Min(g.Min, Vector2.Min(min, max));
        g.Max = Vector2.Max(g.Max, Vector2.Max(min, max));
    }

    private void Mix(ref Command c)
    {
        ref var g = ref _groups[_open];
        ulong h = g.Hash;
        h = Mix(h, (uint)c.Kind);
        h = Mix(h, c.Texture.Id);
        h = Mix(h, c.Source.X); h = Mix(h, c.Source.Y); h = Mix(h, c.Source.Width); h = Mix(h, c.Source.Height);
        h = Mix(h, c.Dest.X); h = Mix(h, c.Dest.Y); h = Mix(h, c.Dest.Width); h = Mix(h, c.Dest.Height);
        h = Mix(h, c.Origin.X); h = Mix(h, c.Origin.Y); h = Mix(h, c.Rotation);
        h = Mix(h, (uint)(c.Color.R | c.Color.G << 8 | c.Color.B << 16 | c.Color.A << 24));
        h = Mix(h, (uint)c.Count);
        g.Hash = h;
    }

    private static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    private static ulong Mix(ulong h, uint v) => (h ^ v) * 1099511628211UL;

    /// <summary>The drawing of one graphic: its commands, the screen box they cover and a hash of them.</summary>
    public struct Group
    {
        public UIGraphic? Owner;
        public int Start;
        public int Count;
        public Vector2 Min;
        public Vector2 Max;
        public ulong Hash;
        public bool Live;

        /// <summary>Set while a frame is played: drawn by the layer of unchanged widgets rather than on its own.</summary>
        public bool InLayer;

        public readonly bool Overlaps(in Group other) =>
            Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;
    }

    private enum CommandKind : byte { Quad, Fan, Ring }

    private struct Command
    {
        public CommandKind Kind;
        public Texture2D Texture;
        public Rectangle Source;
        public Rectangle Dest;
        public Vector2 Origin;
        public float Rotation;
        public Color Color;
        public int First;
        public int Count;
    }

    private readonly record struct Vertex(Vector2 Position, Vector2 Uv);
}
