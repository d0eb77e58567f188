using System.Numerics;
using Kerbside.Engine.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Pictures of the static scenery seen from straight above, one per square of the static cells' grid, for cameras
/// that look down on the town (the minimap). A square is drawn when such a camera first comes near it and again when
/// scenery in it is merged anew; the camera then lays the pictures flat at its ground height and draws only what
/// moves over them, so a map costs a few textured quads instead of the town's geometry.
/// </summary>
internal sealed class SceneryPictures : IDisposable
{
    public const float TileSize = StaticBatcher.CellSize;
    public const int TilePixels = 256;

    /// <summary>A square drawn at most per call (a few milliseconds on a software renderer).</summary>
    private const int DrawsPerCall = 1;

    /// <summary>How far above the ground the pictures are taken from (only the view direction for shading depends on it).</summary>
    private const float EyeHeight = 1000f;

    /// <summary>Draws the static scenery alone into the bound target, from a view, for a camera's settings.</summary>
    public delegate void SceneryDrawer(Camera camera, Matrix4x4 view, Matrix4x4 projection, Vector3 eye);

    private readonly Dictionary<(int X, int Z), Tile> _tiles = new();
    private readonly SceneryDrawer _draw;
    private Kerbside.Engine.Scenes.Scene? _scene;
    private int _x0, _x1, _z0, _z1;
    private float _plane;

    public SceneryPictures(SceneryDrawer draw) => _draw = draw;

    /// <summary>Marks the squares touched by scenery the batcher merged again in its last update.</summary>
    public void Invalidate(List<Bounds> changed)
    {
        if (_tiles.Count == 0) return;
        foreach (var b in changed)
        {
            if (b.IsEmpty) continue;
            for (int x = StaticBatcher.CellOf(b.Min.X); x <= StaticBatcher.CellOf(b.Max.X); x++)
            {
                for (int z = StaticBatcher.CellOf(b.Min.Z); z <= StaticBatcher.CellOf(b.Max.Z); z++)
                {
                    if (_tiles.TryGetValue((x, z), out var tile)) tile.Stale = true;
                }
            }
        }
    }

    /// <summary>
    /// Draws pictures for the squares a downward camera sees at <paramref name="plane"/>, and then for the ring around
    /// them ahead of need, a few a call so no frame stalls; true when every square it sees has one, false while some
    /// are missing or when the camera does not look down on the plane (it then draws the scenery itself). Call outside
    /// any render target. <paramref name="cells"/> are the merged static cells the pictures are of.
    /// </summary>
    public bool Prepare(Camera camera, float plane, List<StaticCell> cells)
    {
        if (camera.Object.Scene != _scene)
        {
            Clear();
            _scene = camera.Object.Scene;
        }
        if (!Footprint(camera, plane, out var min, out var max)) return false;
        _plane = plane;
        _x0 = StaticBatcher.CellOf(min.X);
        _x1 = StaticBatcher.CellOf(max.X);
        _z0 = StaticBatcher.CellOf(min.Y);
        _z1 = StaticBatcher.CellOf(max.Y);
        int budget = DrawsPerCall;
        bool complete = true;
        // Seen squares first: missing ones, then changed ones; then the ring around them.
        for (int pass = 0; pass < 3; pass++)
        {
            int grow = pass == 2 ? 1 : 0;
            for (int x = _x0 - grow; x <= _x1 + grow; x++)
            {
                for (int z = _z0 - grow; z <= _z1 + grow; z++)
                {
                    bool seen = x >= _x0 && x <= _x1 && z >= _z0 && z <= _z1;
                    if (pass == 2 && seen) continue;
                    if (!_tiles.TryGetValue((x, z), out var tile))
                    {
                        tile = new Tile();
                        _tiles[(x, z)] = tile;
                    }
                    bool wanted = pass == 1 ? tile.Stale : !tile.Drawn;
                    if (!wanted) continue;
                    if (budget == 0)
                    {
                        if (seen && !tile.Drawn) complete = false;
                        continue;
                    }
                    budget--;
                    Draw(camera, tile, x, z, cells);
                }
            }
        }
        return complete;
    }

    /// <summary>Lays the pictures of the squares the last prepared camera sees flat at its plane; returns the draw calls.</summary>
    public int DrawGround()
    {
        int draws = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The pictures are opaque: their alpha (lowered where glass was blended in) must not show what is below.
        Rlgl.DisableColorBlend();
        for (int x = _x0; x <= _x1; x++)
        {
            for (int z = _z0; z <= _z1; z++)
            {
                if (!_tiles.TryGetValue((x, z), out var tile) || !tile.Drawn || tile.Empty) continue;
                float x0 = x * TileSize, z0 = z * TileSize, x1 = x0 + TileSize, z1 = z0 + TileSize;
                Rlgl.SetTexture(tile.Target.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 255);
                // Render targets keep their first row at the bottom of the picture: the south edge.
                Corner(x0, z0, 0f, 0f);
                Corner(x0, z1, 0f, 1f);
                Corner(x1, z1, 1f, 1f);
                Corner(x1, z0, 1f, 0f);
                Rlgl.End();
                draws++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        return draws;
    }

    private void Corner(float x, float z, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, _plane, z);
    }

    private void Draw(Camera camera, Tile tile, int x, int z, List<StaticCell> cells)
    {
        tile.Stale = false;
        tile.Drawn = true;
        var square = new Bounds(new Vector3(x * TileSize, float.NegativeInfinity, z * TileSize),
            new Vector3((x + 1) * TileSize, float.PositiveInfinity, (z + 1) * TileSize));
        tile.Empty = true;
        foreach (var cell in cells)
        {
            if (cell.Merged == null || !Overlaps(cell.Bounds, square)) continue;
            tile.Empty = false;
            break;
        }
        if (tile.Empty) return;
        if (tile.Target.Id == 0)
        {
            tile.Target = Raylib.LoadRenderTexture(TilePixels, TilePixels);
            Raylib.SetTextureFilter(tile.Target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tile.Target.Texture, TextureWrap.Clamp);
        }
        float half = TileSize * 0.5f;
        var eye = new Vector3(x * TileSize + half, _plane + EyeHeight, z * TileSize + half);
        // Straight down with north up, as a map camera looks.
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye - Vector3.UnitY, Vector3.UnitZ);
        var projection = Matrix4x4.CreateOrthographicOffCenterLeftHanded(-half, half, -half, half, 1f, EyeHeight * 3f) * SceneRenderer.GlDepth;
        Raylib.BeginTextureMode(tile.Target);
        _draw(camera, view, projection, eye);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
    }

    private static bool Overlaps(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Z < b.Max.Z && a.Max.Z > b.Min.Z;

    /// <summary>The part of the plane (x, z) the camera's corners look at; false unless all four rays come down onto it.</summary>
    private static bool Footprint(Camera camera, float plane, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var dir = camera.ViewportPointToRay(new Vector2(i & 1, i >> 1), out var origin);
            if (dir.Y > -1e-3f || origin.Y <= plane) return false;
            float t = (plane - origin.Y) / dir.Y;
            var hit = new Vector2(origin.X + dir.X * t, origin.Z + dir.Z * t);
            min = Vector2.Min(min, hit);
            max = Vector2.Max(max, hit);
        }
        // Nothing sensible to draw from pictures for a camera that sees more than a town's width.
        return max.X - min.X < TileSize * 16f && max.Y - min.Y < TileSize * 16f;
    }

    private void Clear()
    {
        foreach (var tile in _tiles.Values)
        {
            if (tile.Target.Id != 0) Raylib.UnloadRenderTexture(tile.Target);
        }
        _tiles.Clear();
    }

    public void Dispose() => Clear();

    private sealed class Tile
    {
        public RenderTexture2D Target;

        public bool Drawn;

        public bool Stale;

        /// <summary>No scenery in the square: nothing is laid there, the camera's own background shows.</summary>
        public bool Empty;
    }
}
