using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Town;

/// <summary>
/// Builds the town's scene objects from its layout: streets with markings, pavements and kerbs,
/// junctions, blocks of buildings, parks, the plaza with its ramps, car parks with marked bays,
/// street lights, street trees and parked cars. Everything is static and merged into large meshes.
/// </summary>
public sealed partial class TownBuilder
{
    public const float TileSize = 125f;

    private const float MarkLift = 0.012f;

    /// <summary>How far the pavement is cut back at a street corner, each way.</summary>
    public const float CornerCut = 4f;
    private const float FloorHeight = 3.3f;

    private readonly TownNetwork _net;
    private readonly TownLayout _town;
    private readonly ChunkedMeshes _meshes;
    private readonly TownGeometry _geometry = new();
    private readonly IReadOnlySet<(string CarPark, int Bay)> _reserved;
    private readonly float _g;
    private readonly List<(Vector2 Min, Vector2 Max, Vector2 From, Vector2 To)> _cuts = [];

    private TownBuilder(TownNetwork net, IReadOnlySet<(string, int)> reserved)
    {
        _net = net;
        _town = net.Layout;
        _g = _town.GroundHeight;
        _reserved = reserved;
        _meshes = new ChunkedMeshes(TileSize, _town.Half + 100f);
    }

    /// <summary>The solid shapes of the town, for its colliders.</summary>
    public TownGeometry Geometry => _geometry;

    /// <summary>
    /// Builds the town under a new root object. Bays in <paramref name="reservedBays"/> (level targets)
    /// and their neighbours are left free of parked cars.
    /// </summary>
    public static (SceneObject Root, TownGeometry Geometry) Build(TownNetwork net, IReadOnlySet<(string CarPark, int Bay)>? reservedBays = null)
    {
        var reserved = reservedBays ?? new HashSet<(string, int)>();
        var built = LastBuilt(net, reserved);
        if (built == null)
        {
            var b = new TownBuilder(net, reserved);
            built = new BuiltTown(net, new HashSet<(string, int)>(reserved), b.BuildPieces(), b._geometry);
            lock (Gate)
            {
                Built.Insert(0, built);
                if (Built.Count > KeptTowns) Built.RemoveAt(Built.Count - 1);
            }
        }
        var root = new SceneObject("Town");
        ChunkedMeshes.Emit(root, built.Pieces);
        return (root, built.Geometry);
    }

    /// <summary>
    /// A town built before: the same streets give the same meshes every time, so a level loaded again (or the streets
    /// built ahead in the menus) takes them instead of making them anew. Nothing changes a built mesh or the geometry.
    /// </summary>
    private sealed record BuiltTown(TownNetwork Net, HashSet<(string, int)> Reserved, List<TownPiece> Pieces, TownGeometry Geometry);

    /// <summary>Towns kept, newest first: the game builds one (a scene tour without reserved bays makes two).</summary>
    private const int KeptTowns = 2;

    private static readonly List<BuiltTown> Built = [];

    private static BuiltTown? LastBuilt(TownNetwork net, IReadOnlySet<(string, int)> reserved)
    {
        lock (Gate) return Built.Find(t => t.Net == net && t.Reserved.SetEquals(reserved));
    }

    private List<TownPiece> BuildPieces()
    {
        foreach (var e in _net.Aisles) _cuts.Add(AisleCut(e));

        Ground();
        Streets();
        foreach (var block in _town.Blocks) Block(block);
        foreach (var park in _town.CarParks) CarPark(park);
        Belt();
        foreach (var ramp in _town.Ramps) Ramp(ramp);
        StreetParking();

        var materials = new Dictionary<string, Material>
        {
            ["asphalt"] = new Material("asphalt") { Texture = SurfaceTextures.Asphalt(), Smoothness = 0.1f, TextureScale = new Vector2(0.25f, 0.25f) },
            ["grass"] = new Material("grass") { Texture = SurfaceTextures.Grass(), Smoothness = 0f, TextureScale = new Vector2(0.08f, 0.08f) },
            ["paint"] = new Material("paint") { Smoothness = 0.2f },
            ["pavement"] = new Material("pavement") { Smoothness = 0.1f },
            ["buildings"] = new Material("buildings") { Smoothness = 0.35f },
            ["facades"] = new Material("facades") { Texture = TownTextures.Facade(), Smoothness = 0.35f, TextureScale = new Vector2(1f / TownTextures.FacadeModule, 1f / TownTextures.FacadeModule) },
            ["trees"] = new Material("trees") { Smoothness = 0.05f },
            ["props"] = new Material("props") { Smoothness = 0.4f },
            ["cars"] = new Material("cars") { Smoothness = 0.6f },
        };
        materials["far trees"] = materials["hedges"] = materials["trees"];
        materials["street props"] = materials["props"];
        materials["far cars"] = materials["cars"];
        var tags = new Dictionary<string, string>
        {
            ["asphalt"] = SurfaceTags.Road,
            ["paint"] = SurfaceTags.Road,
            ["grass"] = SurfaceTags.Grass,
            ["pavement"] = SurfaceTags.Pavement,
        };
        return _meshes.Pieces(materials, tags);
    }

    // ---- helpers shared by every part of the town ----

    private void Slab(Vector2 min, Vector2 max, float height, Color colour, string tag)
    {
        var c = (min + max) * 0.5f;
        _meshes.At("pavement", c).AddBox(V(c, _g + height * 0.5f), new Vector3(max.X - min.X, height, max.Y - min.Y), colour);
        _geometry.AddBox(V(c, _g + height * 0.5f), new Vector3(max.X - min.X, height, max.Y - min.Y), tag, "pavement");
    }

    /// <summary>An axis-aligned box standing on the ground plane footprint <paramref name="foot"/>, centred at height <paramref name="y"/>.</summary>
    private void Box(string material, Vector2 c, float y, Vector2 foot, float height, Color colour) =>
        _meshes.At(material, c).AddBox(new Vector3(c.X, y, c.Y), new Vector3(foot.X, height, foot.Y), colour);

    private static float Heading(Vector2 d) => RoadGeometry.Heading(d);

    private static Vector3 V(Vector2 p, float y) => new(p.X, y, p.Y);

    private static Vector3 V3(Vector2 c, float dx, float y, float dz) => new(c.X + dx, y, c.Y + dz);

    private static Vector2 Lerp(Vector2 min, Vector2 max, float u, float v) => new(min.X + (max.X - min.X) * u, min.Y + (max.Y - min.Y) * v);
}
