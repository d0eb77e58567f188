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
public sealed class TownBuilder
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
        var b = new TownBuilder(net, reservedBays ?? new HashSet<(string, int)>());
        var root = b.BuildAll();
        return (root, b._geometry);
    }

    private SceneObject BuildAll()
    {
        var root = new SceneObject("Town");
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
        var tags = new Dictionary<string, string>
        {
            ["asphalt"] = SurfaceTags.Road,
            ["paint"] = SurfaceTags.Road,
            ["grass"] = SurfaceTags.Grass,
            ["pavement"] = SurfaceTags.Pavement,
        };
        _meshes.Emit(root, materials, tags);
        return root;
    }

    // ---- ground and streets ----

    private void Ground()
    {
        float h = _town.Half + 150f;
        // The grass lies a hair below the streets so the wheels always find the road first.
        float y = _g - 0.03f;
        const int tiles = 6;
        float step = 2f * h / tiles;
        for (int i = 0; i < tiles; i++)
        {
            for (int j = 0; j < tiles; j++)
            {
                var c = new Vector2(-h + step * (i + 0.5f), -h + step * (j + 0.5f));
                _meshes.At("grass", c).AddPlane(new Vector3(c.X, y, c.Y), step, step, 4, 4, 1f);
            }
        }
        _geometry.AddQuad(SurfaceTags.Grass, new Vector3(-h, y, -h), new Vector3(h, y, -h), new Vector3(h, y, h), new Vector3(-h, y, h));
    }

    /// <summary>
    /// The junction's extent from its node: along x it reaches the kerbs of the roads running along z,
    /// along z those of the roads running along x.
    /// </summary>
    private (float X, float Z) JunctionHalf(string nodeId)
    {
        float hx = 0f, hz = 0f;
        foreach (var r in _town.Roads)
        {
            if (r.From != nodeId && r.To != nodeId) continue;
            var d = NodePos(r.To) - NodePos(r.From);
            if (MathF.Abs(d.Y) >= MathF.Abs(d.X)) hx = Math.Max(hx, HalfWidth(r));
            else hz = Math.Max(hz, HalfWidth(r));
        }
        if (hx == 0f) hx = hz;
        if (hz == 0f) hz = hx;
        return (hx, hz);
    }

    /// <summary>How far a road stops short of its node, so it meets the junction's edge.</summary>
    private float Trim(string nodeId, Vector2 dir)
    {
        var (hx, hz) = JunctionHalf(nodeId);
        return MathF.Abs(dir.X) >= MathF.Abs(dir.Y) ? hx : hz;
    }

    private float HalfWidth(RoadDefinition r) => r.Lanes * _town.LaneWidth + (r.Parking ? _town.ParkingStripWidth : 0f);

    private Vector2 NodePos(string id)
    {
        foreach (var (nid, p) in _town.Nodes)
        {
            if (nid == id) return p;
        }
        throw new KeyNotFoundException(id);
    }

    private void Streets()
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in _town.Roads)
        {
            used.Add(r.From);
            used.Add(r.To);
            var a = NodePos(r.From);
            var b = NodePos(r.To);
            float len = Vector2.Distance(a, b);
            var dir = (b - a) / len;
            float ja = Trim(r.From, dir), jb = Trim(r.To, dir);
            float hw = HalfWidth(r);
            var p0 = a + dir * ja;
            var p1 = b - dir * jb;
            Surface("asphalt", SurfaceTags.Road, p0, p1, hw, 0f);
            Markings(r, a, b, dir, ja, jb);
        }
        foreach (var id in used)
        {
            var p = NodePos(id);
            var (hx, hz) = JunctionHalf(id);
            Rect("asphalt", SurfaceTags.Road, p - new Vector2(hx, hz), p + new Vector2(hx, hz), 0f);
            if (MathF.Abs(p.X) <= 150f && MathF.Abs(p.Y) <= 150f) Crossings(id, p);
        }
        foreach (var e in _net.Aisles)
        {
            // From the street's kerb to the end of the aisle.
            var street = StreetAt(e.From.Position);
            float start = street?.HalfWidth ?? 0f;
            var p0 = e.From.Position + e.Direction * start;
            Surface("asphalt", SurfaceTags.Road, p0, e.To.Position, e.HalfWidth, 0f);
            if (e.Id.Contains('.'))
            {
                // Car park aisles: a dashed centre line.
                Dashes(p0 + e.Direction * 3f, e.To.Position - e.Direction * 2f, 0f, 2f, 4f, 0.12f, TownPalette.Paint);
            }
        }
    }

    private RoadEdge? StreetAt(Vector2 p)
    {
        RoadEdge? best = null;
        float bestD = 1f;
        foreach (var e in _net.Graph.Edges)
        {
            if (_net.Graph.IsRetired(e) || e.Kind != RoadKind.Street) continue;
            float d = RoadGeometry.DistanceToSegment(p, e.From.Position, e.To.Position, out _);
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }
        return best;
    }

    private void Markings(RoadDefinition r, Vector2 a, Vector2 b, Vector2 dir, float ja, float jb)
    {
        var right = RoadGeometry.Right(dir);
        float lw = _town.LaneWidth;
        var s = a + dir * (ja + 1.5f);
        var e = b - dir * (jb + 1.5f);
        if (r.Lanes == 1)
        {
            Dashes(s, e, 0f, 3f, 6f, 0.14f, TownPalette.Paint);
        }
        else
        {
            Line(s, e, 0.18f, 0.12f, TownPalette.CentrePaint);
            Line(s, e, -0.18f, 0.12f, TownPalette.CentrePaint);
            for (int k = 1; k < r.Lanes; k++)
            {
                Dashes(s, e, k * lw, 3f, 6f, 0.12f, TownPalette.Paint);
                Dashes(s, e, -k * lw, 3f, 6f, 0.12f, TownPalette.Paint);
            }
        }
        float edgeLine = r.Lanes * lw;
        if (r.Parking)
        {
            Line(s, e, edgeLine + 0.08f, 0.12f, TownPalette.Paint);
            Line(s, e, -edgeLine - 0.08f, 0.12f, TownPalette.Paint);
            // Ticks between the kerb-side bays.
            float len = Vector2.Distance(s, e);
            for (float t = 4f; t < len - 2f; t += 6.2f)
            {
                foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    var c = s + dir * t + right * side * (edgeLine + _town.ParkingStripWidth * 0.5f);
                    Mark(c, right, _town.ParkingStripWidth, 0.12f, TownPalette.Paint);
                }
            }
        }
        // Stop lines across the lanes that arrive at each junction.
        Mark(b - dir * (jb + 0.6f) + right * (edgeLine * 0.5f), right, edgeLine - 0.3f, 0.4f, TownPalette.Paint);
        Mark(a + dir * (ja + 0.6f) - right * (edgeLine * 0.5f), right, edgeLine - 0.3f, 0.4f, TownPalette.Paint);
    }

    private void Crossings(string id, Vector2 p)
    {
        foreach (var r in _town.Roads)
        {
            if (r.From != id && r.To != id) continue;
            var other = NodePos(r.From == id ? r.To : r.From);
            var dir = Vector2.Normalize(other - p);
            float j = Trim(id, dir);
            var right = RoadGeometry.Right(dir);
            float hw = HalfWidth(r);
            var c = p + dir * (j + 3.5f);
            for (float x = -hw + 0.6f; x < hw - 0.3f; x += 1.2f)
                Mark(c + right * x, dir, 3.2f, 0.6f, TownPalette.Paint);
        }
    }

    /// <summary>A paint mark: a thin strip centred at c, <paramref name="length"/> along dir, <paramref name="width"/> across.</summary>
    private void Mark(Vector2 c, Vector2 dir, float length, float width, Color colour)
    {
        var right = RoadGeometry.Right(dir);
        var l = dir * (length * 0.5f);
        var w = right * (width * 0.5f);
        float y = _g + MarkLift;
        _meshes.At("paint", c).AddFlatQuad(V(c - l - w, y), V(c + l - w, y), V(c + l + w, y), V(c - l + w, y), Vector3.UnitY, colour);
    }

    private void Line(Vector2 s, Vector2 e, float offset, float width, Color colour)
    {
        var d = e - s;
        float len = d.Length();
        if (len < 0.5f) return;
        d /= len;
        var o = RoadGeometry.Right(d) * offset;
        // Long lines in pieces, so each lies in one tile.
        int n = Math.Max(1, (int)MathF.Ceiling(len / 40f));
        for (int i = 0; i < n; i++)
        {
            var a = s + d * (len * i / n);
            var b = s + d * (len * (i + 1) / n);
            Mark((a + b) * 0.5f + o, d, Vector2.Distance(a, b), width, colour);
        }
    }

    private void Dashes(Vector2 s, Vector2 e, float offset, float dash, float gap, float width, Color colour)
    {
        var d = e - s;
        float len = d.Length();
        if (len < dash) return;
        d /= len;
        var o = RoadGeometry.Right(d) * offset;
        for (float t = 0f; t + dash <= len; t += dash + gap)
            Mark(s + d * (t + dash * 0.5f) + o, d, dash, width, colour);
    }

    /// <summary>A flat strip along a segment, on a surface material, at a height above the road.</summary>
    private void Surface(string material, string tag, Vector2 a, Vector2 b, float halfWidth, float lift)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 0.01f) return;
        d /= len;
        var w = RoadGeometry.Right(d) * halfWidth;
        float y = _g + lift;
        int n = Math.Max(1, (int)MathF.Ceiling(len / 60f));
        for (int i = 0; i < n; i++)
        {
            var p0 = a + d * (len * i / n);
            var p1 = a + d * (len * (i + 1) / n);
            var q0 = V(p0 - w, y);
            var q1 = V(p1 - w, y);
            var q2 = V(p1 + w, y);
            var q3 = V(p0 + w, y);
            _meshes.At(material, (p0 + p1) * 0.5f).AddFlatQuad(q0, q1, q2, q3, Vector3.UnitY, null, new Vector2(halfWidth * 2f, len / n));
            _geometry.AddQuad(tag, q0, q1, q2, q3);
        }
    }

    /// <summary>An axis-aligned flat rectangle on a surface material.</summary>
    private void Rect(string material, string tag, Vector2 min, Vector2 max, float lift, Color? colour = null)
    {
        float y = _g + lift;
        var q0 = new Vector3(min.X, y, min.Y);
        var q1 = new Vector3(max.X, y, min.Y);
        var q2 = new Vector3(max.X, y, max.Y);
        var q3 = new Vector3(min.X, y, max.Y);
        _meshes.At(material, (min + max) * 0.5f).AddFlatQuad(q0, q1, q2, q3, Vector3.UnitY, colour, max - min);
        _geometry.AddQuad(tag, q0, q1, q2, q3);
    }

    // ---- blocks ----

    /// <summary>The street half-widths on the four sides of a block (0 where no street runs): west, east, south, north.</summary>
    private (float W, float E, float S, float N) SideRoads(Vector2 min, Vector2 max)
    {
        float Side(Vector2 a, Vector2 b)
        {
            var street = StreetAt((a + b) * 0.5f);
            return street?.HalfWidth ?? 0f;
        }
        return (Side(new(min.X, min.Y), new(min.X, max.Y)), Side(new(max.X, min.Y), new(max.X, max.Y)),
            Side(new(min.X, min.Y), new(max.X, min.Y)), Side(new(min.X, max.Y), new(max.X, max.Y)));
    }

    /// <summary>Lays the pavement ring of a block and returns the rectangle inside it.</summary>
    private (Vector2 Min, Vector2 Max) Pavements(Vector2 min, Vector2 max, Random rng, bool streetTrees)
    {
        var (w, e, s, n) = SideRoads(min, max);
        var rMin = new Vector2(min.X + w, min.Y + s);
        var rMax = new Vector2(max.X - e, max.Y - n);
        float pw = _town.PavementWidth;
        var iMin = new Vector2(rMin.X + (w > 0 ? pw : 0), rMin.Y + (s > 0 ? pw : 0));
        var iMax = new Vector2(rMax.X - (e > 0 ? pw : 0), rMax.Y - (n > 0 ? pw : 0));
        // Corners where two streets meet are cut back to the road surface, so turning cars clear the kerb.
        const float c = CornerCut;
        float cs = s > 0 ? c : 0f, cn = n > 0 ? c : 0f, cw = w > 0 ? c : 0f, ce = e > 0 ? c : 0f;
        if (w > 0) PavementStrip(new(rMin.X, rMin.Y + cs), new(rMin.X + pw, rMax.Y - cn), Vector2.UnitX, rng, streetTrees);
        if (e > 0) PavementStrip(new(rMax.X - pw, rMin.Y + cs), new(rMax.X, rMax.Y - cn), -Vector2.UnitX, rng, streetTrees);
        if (s > 0) PavementStrip(new(rMin.X + cw, rMin.Y), new(rMax.X - ce, rMin.Y + pw), Vector2.UnitY, rng, streetTrees);
        if (n > 0) PavementStrip(new(rMin.X + cw, rMax.Y - pw), new(rMax.X - ce, rMax.Y), -Vector2.UnitY, rng, streetTrees);
        if (s > 0 && w > 0) Rect("asphalt", SurfaceTags.Road, rMin, rMin + new Vector2(c, c), 0f);
        if (s > 0 && e > 0) Rect("asphalt", SurfaceTags.Road, new(rMax.X - c, rMin.Y), new(rMax.X, rMin.Y + c), 0f);
        if (n > 0 && w > 0) Rect("asphalt", SurfaceTags.Road, new(rMin.X, rMax.Y - c), new(rMin.X + c, rMax.Y), 0f);
        if (n > 0 && e > 0) Rect("asphalt", SurfaceTags.Road, rMax - new Vector2(c, c), rMax, 0f);
        return (iMin, iMax);
    }

    /// <summary>
    /// One side's pavement: a raised slab with a kerb, cut where a drive crosses it, with street
    /// lights and, on the main streets, trees. <paramref name="inward"/> points away from the street.
    /// </summary>
    private void PavementStrip(Vector2 min, Vector2 max, Vector2 inward, Random rng, bool streetTrees)
    {
        bool alongX = MathF.Abs(inward.Y) > 0.5f;
        float lo = alongX ? min.X : min.Y;
        float hi = alongX ? max.X : max.Y;
        var pieces = new List<(float, float)> { (lo, hi) };
        foreach (var cut in _cuts)
        {
            if (cut.Max.X < min.X || cut.Min.X > max.X || cut.Max.Y < min.Y || cut.Min.Y > max.Y) continue;
            float c0 = alongX ? cut.Min.X : cut.Min.Y;
            float c1 = alongX ? cut.Max.X : cut.Max.Y;
            var next = new List<(float, float)>();
            foreach (var (a, b) in pieces)
            {
                if (c1 <= a || c0 >= b) { next.Add((a, b)); continue; }
                if (c0 > a) next.Add((a, c0));
                if (c1 < b) next.Add((c1, b));
            }
            pieces = next;
        }
        float kh = _town.KerbHeight;
        foreach (var (a, b) in pieces)
        {
            if (b - a < 0.5f) continue;
            var pMin = alongX ? new Vector2(a, min.Y) : new Vector2(min.X, a);
            var pMax = alongX ? new Vector2(b, max.Y) : new Vector2(max.X, b);
            Slab(pMin, pMax, kh, TownPalette.Pavement, SurfaceTags.Pavement);
            // Kerb stones along the street edge.
            var kMin = pMin;
            var kMax = pMax;
            if (inward.X > 0.5f) kMax.X = kMin.X + 0.25f;
            else if (inward.X < -0.5f) kMin.X = kMax.X - 0.25f;
            else if (inward.Y > 0.5f) kMax.Y = kMin.Y + 0.25f;
            else kMin.Y = kMax.Y - 0.25f;
            Box("pavement", (kMin + kMax) * 0.5f, _g + (kh + 0.02f) * 0.5f, kMax - kMin, kh + 0.02f, TownPalette.Kerb);

            // Street lights at the street edge, heads over the road, and trees between them.
            float spacing = _town.StreetLightSpacing;
            float first = a + spacing * 0.5f + (float)rng.NextDouble() * 4f;
            var edge = alongX ? (inward.Y > 0 ? pMin.Y + 0.6f : pMax.Y - 0.6f) : (inward.X > 0 ? pMin.X + 0.6f : pMax.X - 0.6f);
            for (float t = first; t < b - 6f; t += spacing)
            {
                var at = alongX ? new Vector2(t, edge) : new Vector2(edge, t);
                Prop(StreetLampMesh, at, Heading(-inward), kh);
                _geometry.AddBox(V(at, _g + 3f), new Vector3(0.25f, 6f, 0.25f), "Untagged", "lamp");
                if (streetTrees && t + spacing * 0.5f < b - 6f)
                {
                    var tp = alongX ? new Vector2(t + spacing * 0.5f, edge + inward.Y * 0.9f) : new Vector2(edge + inward.X * 0.9f, t + spacing * 0.5f);
                    Tree(tp, kh, rng, 5.5f + (float)rng.NextDouble() * 2f, pine: false);
                }
            }
        }
    }

    private void Block(BlockDefinition block)
    {
        var rng = new Random(block.Seed * 7919 + _town.Seed);
        bool mainStreets = block.Kind is BlockKind.Downtown or BlockKind.Shops;
        var (min, max) = Pavements(block.Min, block.Max, rng, mainStreets);
        switch (block.Kind)
        {
            case BlockKind.Downtown: Downtown(block, min, max, rng); break;
            case BlockKind.Shops: Shops(block, min, max, rng); break;
            case BlockKind.Houses: Houses(block, min, max, rng); break;
            case BlockKind.Industrial: Industrial(block, min, max, rng); break;
            case BlockKind.Park: Park(min, max, rng); break;
            case BlockKind.Plaza: Plaza(min, max, rng); break;
        }
    }

    private void Downtown(BlockDefinition block, Vector2 min, Vector2 max, Random rng)
    {
        Rect("pavement", SurfaceTags.Pavement, min, max, 0.02f, TownPalette.Paving);
        var size = max - min;
        const float gap = 12f;
        var lot = (size - new Vector2(gap, gap)) * 0.5f;
        for (int i = 0; i < 2; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                var lMin = min + new Vector2(i * (lot.X + gap), j * (lot.Y + gap));
                var foot = lot - new Vector2(4f + (float)rng.NextDouble() * 10f, 4f + (float)rng.NextDouble() * 10f);
                var c = lMin + lot * 0.5f + new Vector2((i == 0 ? -1 : 1) * (lot.X - foot.X) * 0.35f, (j == 0 ? -1 : 1) * (lot.Y - foot.Y) * 0.35f);
                int floors = rng.Next(block.MinFloors, block.MaxFloors + 1);
                var colour = TownPalette.Towers[rng.Next(TownPalette.Towers.Length)];
                Tower(c, foot, floors, colour, rng);
            }
        }
        // A small square with trees in the middle.
        var mid = (min + max) * 0.5f;
        for (int k = 0; k < 4; k++)
        {
            var d = RoadGeometry.Direction(45f + 90f * k) * 4.5f;
            Planter(mid + d, rng);
        }
    }

    private void Tower(Vector2 c, Vector2 foot, int floors, Color colour, Random rng)
    {
        float h = floors * FloorHeight;
        Building(c, foot, h, colour, TownPalette.Glass, FloorHeight, 0.55f);
        var top = c;
        // Stepped crowns on some towers.
        if (floors > 14 && rng.NextDouble() < 0.6)
        {
            var upper = foot * 0.7f;
            float h2 = (2 + rng.Next(floors / 3)) * FloorHeight;
            _meshes.At("facades", top).AddBox(new Vector3(top.X, _g + h + h2 * 0.5f, top.Y), new Vector3(upper.X, h2, upper.Y), colour * 0.95f, uvPerMetre: true);
            Box("buildings", top, _g + h + h2 + 0.4f, upper + new Vector2(0.4f, 0.4f), 0.8f, TownPalette.Roof);
            h += h2;
        }
        // Roof plant.
        Box("buildings", top + new Vector2(foot.X * 0.15f, 0f), _g + h + 1.2f, new Vector2(4f, 3f), 2.4f, TownPalette.Frame);
    }

    /// <summary>A block of a building with window bands on every side and a parapet; adds its collider.</summary>
    private void Building(Vector2 c, Vector2 foot, float height, Color wall, Color glass, float storey, float glassShare)
    {
        // Windows come from the facade texture, a bay per metre-scaled tile; the roof slab hides its top.
        _meshes.At("facades", c).AddBox(new Vector3(c.X, _g + height * 0.5f, c.Y), new Vector3(foot.X, height, foot.Y), wall, uvPerMetre: true);
        Box("buildings", c, _g + height + 0.3f, foot + new Vector2(0.3f, 0.3f), 0.6f, TownPalette.Roof);
        _geometry.AddBox(V(c, _g + height * 0.5f), new Vector3(foot.X, height, foot.Y), "Untagged", "building");
    }

    /// <summary>Window bands on the four faces, one per storey, from <paramref name="baseY"/> up.</summary>
    private void Bands(Vector2 c, Vector2 foot, float baseY, float height, Color glass, float storey, float share)
    {
        int n = (int)(height / storey);
        float bh = storey * share;
        var b = _meshes.At("buildings", c);
        for (int k = 0; k < n; k++)
        {
            float y = baseY + k * storey + storey * 0.5f;
            b.AddBox(new Vector3(c.X, y, c.Y), new Vector3(foot.X + 0.12f, bh, foot.Y * 0.9f), glass);
            b.AddBox(new Vector3(c.X, y, c.Y), new Vector3(foot.X * 0.9f, bh, foot.Y + 0.12f), glass);
        }
    }

    private void Shops(BlockDefinition block, Vector2 min, Vector2 max, Random rng)
    {
        Rect("pavement", SurfaceTags.Pavement, min, max, 0.02f, TownPalette.Paving);
        float depth = 18f + (float)rng.NextDouble() * 4f;
        // North and south rows run the full width; east and west rows fill between them.
        Row(new Vector2(min.X, min.Y), Vector2.UnitX, max.X - min.X, depth, Vector2.UnitY, block, rng);
        Row(new Vector2(max.X, max.Y), -Vector2.UnitX, max.X - min.X, depth, -Vector2.UnitY, block, rng);
        Row(new Vector2(min.X, max.Y - depth), -Vector2.UnitY, max.Y - min.Y - 2 * depth, depth, Vector2.UnitX, block, rng);
        Row(new Vector2(max.X, min.Y + depth), Vector2.UnitY, max.Y - min.Y - 2 * depth, depth, -Vector2.UnitX, block, rng);
        // The courtyard: lawn with a few trees.
        var cMin = min + new Vector2(depth + 2f, depth + 2f);
        var cMax = max - new Vector2(depth + 2f, depth + 2f);
        if (cMax.X > cMin.X && cMax.Y > cMin.Y)
        {
            Rect("pavement", SurfaceTags.Grass, cMin, cMax, 0.03f, TownPalette.Lawn);
            for (int k = 0; k < 6; k++)
                Tree(Lerp(cMin, cMax, (float)rng.NextDouble(), (float)rng.NextDouble()), 0.03f, rng, 5f + (float)rng.NextDouble() * 3f, pine: false);
        }
    }

    /// <summary>
    /// A row of shop buildings from <paramref name="start"/> along <paramref name="along"/>, their
    /// fronts on the street side and backs towards <paramref name="inward"/>.
    /// </summary>
    private void Row(Vector2 start, Vector2 along, float length, float depth, Vector2 inward, BlockDefinition block, Random rng)
    {
        float t = 0f;
        while (t < length - 6f)
        {
            float w = Math.Min(12f + (float)rng.NextDouble() * 12f, length - t);
            if (length - t - w < 8f) w = length - t;
            var c = start + along * (t + w * 0.5f) + inward * (depth * 0.5f);
            var foot = MathF.Abs(along.X) > 0.5f ? new Vector2(w - 0.4f, depth) : new Vector2(depth, w - 0.4f);
            int floors = rng.Next(block.MinFloors, block.MaxFloors + 1);
            var colour = TownPalette.Shops[rng.Next(TownPalette.Shops.Length)];
            float h = floors * FloorHeight + 0.8f;
            Building(c, foot, h, colour, TownPalette.Glass, FloorHeight, 0.45f);
            // Shop front: a wide window and an awning over the pavement.
            var front = c - inward * (depth * 0.5f);
            var frontSize = MathF.Abs(along.X) > 0.5f ? new Vector2(w - 2f, 0.3f) : new Vector2(0.3f, w - 2f);
            Box("buildings", front, _g + 1.6f, frontSize, 2.4f, TownPalette.GlassLight);
            var awning = TownPalette.Awnings[rng.Next(TownPalette.Awnings.Length)];
            var awningSize = MathF.Abs(along.X) > 0.5f ? new Vector2(w - 1.5f, 1.6f) : new Vector2(1.6f, w - 1.5f);
            Box("buildings", front - inward * 0.8f, _g + 3.1f, awningSize, 0.15f, awning);
            t += w;
        }
    }

    private void Houses(BlockDefinition block, Vector2 min, Vector2 max, Random rng)
    {
        foreach (var (start, along, length, inward) in new[]
        {
            (new Vector2(min.X + 4f, min.Y), Vector2.UnitX, max.X - min.X - 8f, Vector2.UnitY),
            (new Vector2(max.X - 4f, max.Y), -Vector2.UnitX, max.X - min.X - 8f, -Vector2.UnitY),
            (new Vector2(min.X, max.Y - 30f), -Vector2.UnitY, max.Y - min.Y - 60f, Vector2.UnitX),
            (new Vector2(max.X, min.Y + 30f), Vector2.UnitY, max.Y - min.Y - 60f, -Vector2.UnitX),
        })
        {
            float t = 2f;
            while (t < length - 12f)
            {
                float w = 10f + (float)rng.NextDouble() * 5f;
                float d = 8f + (float)rng.NextDouble() * 3f;
                float setback = 5f + (float)rng.NextDouble() * 2f;
                var c = start + along * (t + w * 0.5f) + inward * (setback + d * 0.5f);
                var foot = MathF.Abs(along.X) > 0.5f ? new Vector2(w, d) : new Vector2(d, w);
                int floors = rng.Next(block.MinFloors, block.MaxFloors + 1);
                House(c, foot, floors, MathF.Abs(along.X) > 0.5f, rng);
                // A hedge along the front garden and a tree behind.
                var hedgeC = start + along * (t + w * 0.5f) + inward * 0.6f;
                var hedge = MathF.Abs(along.X) > 0.5f ? new Vector2(w + 3f, 0.7f) : new Vector2(0.7f, w + 3f);
                Box("trees", hedgeC, _g + 0.5f, hedge, 1f, TownPalette.Hedge);
                if (rng.NextDouble() < 0.7)
                    Tree(c + inward * (d * 0.5f + 6f) + along * ((float)rng.NextDouble() * 4f - 2f), 0f, rng, 5f + (float)rng.NextDouble() * 3f, rng.NextDouble() < 0.3);
                t += w + 4f + (float)rng.NextDouble() * 4f;
            }
        }
        var mid = (min + max) * 0.5f;
        for (int k = 0; k < 5; k++)
            Tree(mid + new Vector2((float)rng.NextDouble() * 50f - 25f, (float)rng.NextDouble() * 50f - 25f), 0f, rng, 6f + (float)rng.NextDouble() * 3f, false);
    }

    private void House(Vector2 c, Vector2 foot, int floors, bool ridgeAlongX, Random rng)
    {
        float h = floors * 3f;
        var wall = TownPalette.Houses[rng.Next(TownPalette.Houses.Length)];
        Box("buildings", c, _g + h * 0.5f, foot, h, wall);
        _geometry.AddBox(V(c, _g + h * 0.5f), new Vector3(foot.X, h, foot.Y), "Untagged", "building");
        // Windows: a band per storey, and a door.
        for (int k = 0; k < floors; k++)
        {
            float y = _g + k * 3f + 1.6f;
            var b = _meshes.At("buildings", c);
            b.AddBox(new Vector3(c.X, y, c.Y), new Vector3(foot.X * 0.7f, 1.1f, foot.Y + 0.08f), TownPalette.Glass);
            b.AddBox(new Vector3(c.X, y, c.Y), new Vector3(foot.X + 0.08f, 1.1f, foot.Y * 0.6f), TownPalette.Glass);
        }
        // Pitched roof: two slopes and two gables.
        float rise = 2.2f + (float)rng.NextDouble();
        var roof = rng.NextDouble() < 0.6 ? TownPalette.Tile : TownPalette.TileDark;
        float y0 = _g + h, y1 = _g + h + rise;
        var bld = _meshes.At("buildings", c);
        float hx = foot.X * 0.5f + 0.4f, hz = foot.Y * 0.5f + 0.4f;
        if (ridgeAlongX)
        {
            bld.AddFlatQuad(V3(c, -hx, y0, -hz), V3(c, hx, y0, -hz), V3(c, hx, y1, 0), V3(c, -hx, y1, 0), new Vector3(0, 1, -1), roof);
            bld.AddFlatQuad(V3(c, -hx, y0, hz), V3(c, hx, y0, hz), V3(c, hx, y1, 0), V3(c, -hx, y1, 0), new Vector3(0, 1, 1), roof);
            bld.AddFlatTriangle(V3(c, -hx + 0.4f, y0, -hz + 0.4f), V3(c, -hx + 0.4f, y0, hz - 0.4f), V3(c, -hx + 0.4f, y1, 0), -Vector3.UnitX, wall);
            bld.AddFlatTriangle(V3(c, hx - 0.4f, y0, -hz + 0.4f), V3(c, hx - 0.4f, y0, hz - 0.4f), V3(c, hx - 0.4f, y1, 0), Vector3.UnitX, wall);
        }
        else
        {
            bld.AddFlatQuad(V3(c, -hx, y0, -hz), V3(c, -hx, y0, hz), V3(c, 0, y1, hz), V3(c, 0, y1, -hz), new Vector3(-1, 1, 0), roof);
            bld.AddFlatQuad(V3(c, hx, y0, -hz), V3(c, hx, y0, hz), V3(c, 0, y1, hz), V3(c, 0, y1, -hz), new Vector3(1, 1, 0), roof);
            bld.AddFlatTriangle(V3(c, -hx + 0.4f, y0, -hz + 0.4f), V3(c, hx - 0.4f, y0, -hz + 0.4f), V3(c, 0, y1, -hz + 0.4f), -Vector3.UnitZ, wall);
            bld.AddFlatTriangle(V3(c, -hx + 0.4f, y0, hz - 0.4f), V3(c, hx - 0.4f, y0, hz - 0.4f), V3(c, 0, y1, hz - 0.4f), Vector3.UnitZ, wall);
        }
        // A chimney on some.
        if (rng.NextDouble() < 0.5) Box("buildings", c + new Vector2(foot.X * 0.25f, foot.Y * 0.2f), _g + h + rise * 0.7f, new Vector2(0.7f, 0.7f), rise * 1.1f, TownPalette.TileDark);
    }

    private void Industrial(BlockDefinition block, Vector2 min, Vector2 max, Random rng)
    {
        Rect("pavement", SurfaceTags.Pavement, min, max, 0.02f, TownPalette.Concrete);
        var size = max - min;
        int sheds = 2;
        for (int i = 0; i < sheds; i++)
        {
            var foot = new Vector2(size.X * (0.35f + 0.1f * (float)rng.NextDouble()), size.Y * (0.55f + 0.2f * (float)rng.NextDouble()));
            var c = new Vector2(i == 0 ? min.X + 10f + foot.X * 0.5f : max.X - 10f - foot.X * 0.5f, (min.Y + max.Y) * 0.5f + ((float)rng.NextDouble() - 0.5f) * 10f);
            float h = rng.Next(block.MinFloors, block.MaxFloors + 1) * 3.5f + 3f;
            var colour = TownPalette.Sheds[rng.Next(TownPalette.Sheds.Length)];
            Box("buildings", c, _g + h * 0.5f, foot, h, colour);
            _geometry.AddBox(V(c, _g + h * 0.5f), new Vector3(foot.X, h, foot.Y), "Untagged", "building");
            // Ribbed roof, roller doors.
            for (float x = -foot.X * 0.5f + 2f; x < foot.X * 0.5f; x += 4f)
                Box("buildings", c + new Vector2(x, 0f), _g + h + 0.15f, new Vector2(0.4f, foot.Y), 0.3f, colour * 0.8f);
            for (float z = -foot.Y * 0.5f + 6f; z < foot.Y * 0.5f - 4f; z += 10f)
                Box("buildings", c + new Vector2(i == 0 ? foot.X * 0.5f : -foot.X * 0.5f, z), _g + 2.5f, new Vector2(0.3f, 5f), 5f, TownPalette.Frame);
        }
        // Containers stacked in the yard.
        var yard = (min + max) * 0.5f;
        for (int k = 0; k < 6; k++)
        {
            var c = yard + new Vector2(((float)rng.NextDouble() - 0.5f) * 12f, min.Y - yard.Y + 8f + k * 3f);
            var colour = TownPalette.Awnings[rng.Next(TownPalette.Awnings.Length)];
            Box("props", c, _g + 1.3f, new Vector2(6f, 2.5f), 2.6f, colour);
            _geometry.AddBox(V(c, _g + 1.3f), new Vector3(6f, 2.6f, 2.5f), "Untagged", "prop");
        }
        // A chimney.
        var chimney = new Vector2(max.X - 8f, max.Y - 8f);
        _meshes.At("buildings", chimney).AddCylinder(V(chimney, _g), 1.4f, 28f, 12, new Color(0.55f, 0.35f, 0.3f), topRadius: 1.1f);
        _geometry.AddBox(V(chimney, _g + 14f), new Vector3(2.6f, 28f, 2.6f), "Untagged", "building");
    }

    private void Park(Vector2 min, Vector2 max, Random rng)
    {
        var mid = (min + max) * 0.5f;
        var size = max - min;
        // Gravel paths: a cross and a ring.
        Rect("pavement", SurfaceTags.Gravel, new Vector2(mid.X - 2f, min.Y), new Vector2(mid.X + 2f, max.Y), 0.02f, TownPalette.Gravel);
        Rect("pavement", SurfaceTags.Gravel, new Vector2(min.X, mid.Y - 2f), new Vector2(max.X, mid.Y + 2f), 0.021f, TownPalette.Gravel);
        // A pond.
        var pond = mid + new Vector2(size.X * 0.22f, size.Y * 0.2f);
        _meshes.At("props", pond).AddCylinder(V(pond, _g - 0.02f), Math.Min(size.X, size.Y) * 0.12f, 0.05f, 24, TownPalette.Water);
        for (int k = 0; k < 45; k++)
        {
            var p = Lerp(min + new Vector2(3, 3), max - new Vector2(3, 3), (float)rng.NextDouble(), (float)rng.NextDouble());
            if (MathF.Abs(p.X - mid.X) < 5f || MathF.Abs(p.Y - mid.Y) < 5f) continue;
            if (Vector2.Distance(p, pond) < Math.Min(size.X, size.Y) * 0.12f + 3f) continue;
            Tree(p, 0f, rng, 5f + (float)rng.NextDouble() * 5f, rng.NextDouble() < 0.35);
        }
        for (int k = 0; k < 8; k++)
        {
            bool alongZ = k % 2 == 0;
            var p = alongZ ? new Vector2(mid.X + 3.2f, min.Y + size.Y * (k + 1) / 9f) : new Vector2(min.X + size.X * (k + 1) / 9f, mid.Y + 3.2f);
            Prop(BenchMesh, p, alongZ ? 90f : 0f, 0f);
        }
    }

    private void Plaza(Vector2 min, Vector2 max, Random rng)
    {
        Rect("pavement", SurfaceTags.Road, min, max, 0.015f, TownPalette.Paving);
        // Paving joints every few metres, and a fountain in the middle.
        float y = _g + 0.02f;
        for (float x = min.X + 6f; x < max.X - 1f; x += 6f)
        {
            var c = new Vector2(x, (min.Y + max.Y) * 0.5f);
            _meshes.At("pavement", c).AddFlatQuad(V(new(x - 0.08f, min.Y), y), V(new(x + 0.08f, min.Y), y), V(new(x + 0.08f, max.Y), y), V(new(x - 0.08f, max.Y), y), Vector3.UnitY, TownPalette.PavingJoint);
        }
        for (float z = min.Y + 6f; z < max.Y - 1f; z += 6f)
        {
            var c = new Vector2((min.X + max.X) * 0.5f, z);
            _meshes.At("pavement", c).AddFlatQuad(V(new(min.X, z - 0.08f), y), V(new(max.X, z - 0.08f), y), V(new(max.X, z + 0.08f), y), V(new(min.X, z + 0.08f), y), Vector3.UnitY, TownPalette.PavingJoint);
        }
        // The fountain stands off the drive across the plaza, clear of the ramps.
        var mid = (min + max) * 0.5f + new Vector2((max.X - min.X) * 0.25f, -(max.Y - min.Y) * 0.2f);
        bool clear = !OnCarriageway(mid, 8f);
        foreach (var ramp in _town.Ramps)
        {
            if (Vector2.Distance(ramp.At, mid) < ramp.Length + 10f) clear = false;
        }
        if (clear)
        {
            var f = _meshes.At("props", mid);
            f.AddCylinder(V(mid, _g), 6f, 0.6f, 24, TownPalette.Concrete);
            f.AddCylinder(V(mid, _g + 0.6f), 5.5f, 0.02f, 24, TownPalette.Water);
            f.AddCylinder(V(mid, _g), 0.8f, 2.2f, 12, TownPalette.Concrete);
            f.AddCylinder(V(mid, _g + 2.2f), 1.8f, 0.3f, 16, TownPalette.Concrete);
            _geometry.AddBox(V(mid, _g + 0.3f), new Vector3(11f, 0.6f, 11f), "Untagged", "prop");
        }
        // Planters and benches around the edge.
        for (float x = min.X + 8f; x < max.X - 4f; x += 18f)
        {
            Planter(new Vector2(x, max.Y - 4f), rng);
            Planter(new Vector2(x, min.Y + 4f), rng);
        }
        for (float z = min.Y + 14f; z < max.Y - 10f; z += 18f)
        {
            Planter(new Vector2(min.X + 4f, z), rng);
            Planter(new Vector2(max.X - 4f, z), rng);
        }
    }

    private void Planter(Vector2 p, Random rng)
    {
        if (OnCarriageway(p, 2f)) return;
        Box("props", p, _g + 0.35f, new Vector2(2.2f, 2.2f), 0.7f, TownPalette.Concrete);
        _geometry.AddBox(V(p, _g + 0.35f), new Vector3(2.2f, 0.7f, 2.2f), "Untagged", "prop");
        Tree(p, 0.7f, rng, 4f + (float)rng.NextDouble() * 1.5f, pine: false);
    }

    // ---- car parks ----

    private void CarPark(CarParkDefinition park)
    {
        var rng = new Random(park.Seed * 104729 + _town.Seed);
        var (min, max) = Pavements(park.Min, park.Max, rng, streetTrees: false);
        var bays = _net.Bays(park.Id);
        // Bay rows: asphalt strips either side of each aisle (the aisle itself is drawn with the streets).
        foreach (var group in bays.GroupBy(b => (b.Aisle, b.Side)))
        {
            var first = group.First();
            var last = group.Last();
            var e = first.Aisle;
            var right = RoadGeometry.Right(e.Direction) * first.Side;
            var a = e.PointAt(first.Along - first.Width * 0.5f) + right * (TownNetwork.AisleLaneWidth + first.Depth * 0.5f);
            var b = e.PointAt(last.Along + last.Width * 0.5f) + right * (TownNetwork.AisleLaneWidth + first.Depth * 0.5f);
            Surface("asphalt", SurfaceTags.Road, a, b, first.Depth * 0.5f, 0.004f);
            // A low hedge behind the row.
            var ha = a + right * (first.Depth * 0.5f + 0.8f);
            var hb = b + right * (first.Depth * 0.5f + 0.8f);
            var hc = (ha + hb) * 0.5f;
            var hs = MathF.Abs(e.Direction.X) > 0.5f ? new Vector2(Vector2.Distance(ha, hb), 0.8f) : new Vector2(0.8f, Vector2.Distance(ha, hb));
            Box("trees", hc, _g + 0.45f, hs, 0.9f, TownPalette.Hedge);
            _geometry.AddBox(V(hc, _g + 0.45f), new Vector3(hs.X, 0.9f, hs.Y), "Untagged", "prop");
        }
        foreach (var bay in bays)
        {
            var dir = RoadGeometry.Direction(bay.Heading);
            var side = RoadGeometry.Right(dir);
            // The two side lines and the back line of the bay.
            Mark(bay.Centre + side * (bay.Width * 0.5f), dir, bay.Depth, 0.12f, TownPalette.Paint);
            Mark(bay.Centre - side * (bay.Width * 0.5f), dir, bay.Depth, 0.12f, TownPalette.Paint);
            Mark(bay.Centre + dir * (bay.Depth * 0.5f - 0.1f), side, bay.Width, 0.12f, TownPalette.Paint);
            if (!IsReserved(park.Id, bay.Number) && rng.NextDouble() < park.Occupied)
                ParkedCar(bay.Centre + dir * 0.2f, bay.Heading + (rng.NextDouble() < 0.5 ? 180f : 0f) + ((float)rng.NextDouble() - 0.5f) * 4f, rng);
        }
        // Trees on the lawn between and around the bay rows.
        for (int k = 0; k < 40; k++)
        {
            var p = Lerp(min + new Vector2(2, 2), max - new Vector2(2, 2), (float)rng.NextDouble(), (float)rng.NextDouble());
            if (InCarParkLot(p, park, 2f)) continue;
            Tree(p, 0f, rng, 5f + (float)rng.NextDouble() * 3f, rng.NextDouble() < 0.3);
        }
    }

    private bool IsReserved(string park, int bay) =>
        _reserved.Contains((park, bay)) || _reserved.Contains((park, bay - 1)) || _reserved.Contains((park, bay + 1));

    private bool InCarParkLot(Vector2 p, CarParkDefinition park, float margin)
    {
        foreach (var e in _net.Aisles)
        {
            if (!e.Id.StartsWith(park.Id + ".", StringComparison.Ordinal)) continue;
            float d = RoadGeometry.DistanceToSegment(p, e.From.Position, e.To.Position, out _);
            if (d < TownNetwork.AisleLaneWidth + TownNetwork.BayDepth + 1.5f + margin) return true;
        }
        return false;
    }

    private (Vector2, Vector2, Vector2, Vector2) AisleCut(RoadEdge e)
    {
        var a = e.From.Position;
        var b = e.From.Position + e.Direction * 30f;
        var w = RoadGeometry.Right(e.Direction) * (e.HalfWidth + 1f);
        var p = new[] { a + w, a - w, b + w, b - w };
        var min = Vector2.Min(Vector2.Min(p[0], p[1]), Vector2.Min(p[2], p[3]));
        var max = Vector2.Max(Vector2.Max(p[0], p[1]), Vector2.Max(p[2], p[3]));
        return (min, max, a, b);
    }

    // ---- edges of town, ramps, parking along the streets ----

    private void Belt()
    {
        float h = _town.Half;
        float ring = 0f;
        foreach (var (_, p) in _town.Nodes) ring = Math.Max(ring, Math.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        var rng = new Random(_town.Seed * 31 + 5);
        var belts = new[]
        {
            (new Vector2(-h, -h), new Vector2(-ring, h)),
            (new Vector2(ring, -h), new Vector2(h, h)),
            (new Vector2(-ring, -h), new Vector2(ring, -ring)),
            (new Vector2(-ring, ring), new Vector2(ring, h)),
        };
        foreach (var (min, max) in belts)
        {
            var (iMin, iMax) = Pavements(min, max, rng, streetTrees: false);
            var size = iMax - iMin;
            int n = (int)(size.X * size.Y / 700f);
            for (int k = 0; k < n; k++)
            {
                var p = Lerp(iMin + new Vector2(2, 2), iMax - new Vector2(2, 2), (float)rng.NextDouble(), (float)rng.NextDouble());
                Tree(p, 0f, rng, 7f + (float)rng.NextDouble() * 5f, rng.NextDouble() < 0.75);
            }
        }
        // A wall round the town so nobody drives off the edge of the world.
        foreach (var (c, s) in new[]
        {
            (new Vector2(0, h), new Vector2(2 * h, 0.8f)), (new Vector2(0, -h), new Vector2(2 * h, 0.8f)),
            (new Vector2(h, 0), new Vector2(0.8f, 2 * h)), (new Vector2(-h, 0), new Vector2(0.8f, 2 * h)),
        })
        {
            int parts = 8;
            for (int i = 0; i < parts; i++)
            {
                bool alongX = s.X > s.Y;
                var pc = alongX ? new Vector2(-h + s.X * (i + 0.5f) / parts, c.Y) : new Vector2(c.X, -h + s.Y * (i + 0.5f) / parts);
                var ps = alongX ? new Vector2(s.X / parts, s.Y) : new Vector2(s.X, s.Y / parts);
                Box("buildings", pc, _g + 1.5f, ps, 3f, TownPalette.Wall);
            }
            _geometry.AddBox(V(c, _g + 1.5f), new Vector3(s.X, 3f, s.Y), "Untagged", "wall");
        }
    }

    private void Ramp(RampDefinition ramp)
    {
        var dir = RoadGeometry.Direction(ramp.Heading);
        var right = RoadGeometry.Right(dir);
        var w = right * (ramp.Width * 0.5f);
        var foot = ramp.At;
        var lip = foot + dir * ramp.Length;
        float y0 = _g + 0.015f, y1 = _g + ramp.Height;
        var b = _meshes.At("props", foot);
        var f0 = V(foot - w, y0);
        var f1 = V(foot + w, y0);
        var l0 = V(lip - w, y1);
        var l1 = V(lip + w, y1);
        var g0 = V(lip - w, y0);
        var g1 = V(lip + w, y0);
        var up = Vector3.Normalize(new Vector3(-dir.X * ramp.Height, ramp.Length, -dir.Y * ramp.Height));
        b.AddFlatQuad(f0, f1, l1, l0, up, TownPalette.RampTop);
        b.AddFlatQuad(g0, g1, l1, l0, new Vector3(dir.X, 0, dir.Y), TownPalette.RampSide);
        b.AddFlatTriangle(f0, g0, l0, new Vector3(-right.X, 0, -right.Y), TownPalette.RampSide);
        b.AddFlatTriangle(f1, g1, l1, new Vector3(right.X, 0, right.Y), TownPalette.RampSide);
        // Chevrons on the slope.
        for (int k = 1; k < 4; k++)
        {
            float t = k / 4f;
            var c = foot + dir * (ramp.Length * t);
            float y = y0 + (y1 - y0) * t + 0.03f;
            b.AddBox(new Vector3(c.X, y, c.Y), new Vector3(MathF.Abs(right.X) * ramp.Width * 0.8f + 0.3f * MathF.Abs(dir.X),
                0.02f, MathF.Abs(right.Y) * ramp.Width * 0.8f + 0.3f * MathF.Abs(dir.Y)), TownPalette.RampSide);
        }
        // Collider: a slab tilted so its top face is the slope.
        float slope = MathF.Sqrt(ramp.Length * ramp.Length + ramp.Height * ramp.Height);
        float pitch = MathF.Atan2(ramp.Height, ramp.Length);
        float thick = Math.Max(0.6f, ramp.Height);
        var rot = Quaternion.CreateFromYawPitchRoll(ramp.Heading * MathF.PI / 180f, -pitch, 0f);
        var topMid = V((foot + lip) * 0.5f, (y0 + y1) * 0.5f);
        var centre = topMid - Vector3.Transform(Vector3.UnitY, rot) * (thick * 0.5f);
        _geometry.AddBox(centre, new Vector3(ramp.Width, thick, slope), SurfaceTags.Road, "ramp", rot);
    }

    private void StreetParking()
    {
        var rng = new Random(_town.Seed * 17 + 3);
        foreach (var r in _town.Roads)
        {
            if (!r.Parking) continue;
            var a = NodePos(r.From);
            var b = NodePos(r.To);
            float len = Vector2.Distance(a, b);
            var dir = (b - a) / len;
            var right = RoadGeometry.Right(dir);
            float ja = Trim(r.From, dir) + 10f, jb = Trim(r.To, dir) + 10f;
            float off = r.Lanes * _town.LaneWidth + _town.ParkingStripWidth * 0.5f;
            for (float t = ja + 4f + 3.1f; t < len - jb - 3.1f; t += 6.2f)
            {
                foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    if (rng.NextDouble() >= _town.ParkedCarDensity) continue;
                    var p = a + dir * t + right * side * off;
                    if (NearAisle(p, 9f)) continue;
                    ParkedCar(p, RoadGeometry.Heading(dir * side) + ((float)rng.NextDouble() - 0.5f) * 3f, rng);
                }
            }
        }
    }

    /// <summary>True when a point lies within <paramref name="margin"/> of any street or aisle carriageway.</summary>
    private bool OnCarriageway(Vector2 p, float margin)
    {
        foreach (var e in _net.Graph.Edges)
        {
            if (_net.Graph.IsRetired(e)) continue;
            if (RoadGeometry.DistanceToSegment(p, e.From.Position, e.To.Position, out _) < e.HalfWidth + margin) return true;
        }
        return false;
    }

    private bool NearAisle(Vector2 p, float distance)
    {
        foreach (var e in _net.Aisles)
        {
            if (Vector2.Distance(p, e.From.Position) < distance + 6f) return true;
        }
        return false;
    }

    // ---- props ----

    private static Mesh? _lamp, _bench;
    private static readonly Mesh?[] _trees = new Mesh?[8];
    private static readonly Dictionary<(int, int), Mesh> _cars = new();
    private static readonly object Gate = new();

    private static Mesh StreetLampMesh { get { lock (Gate) return _lamp ??= MeshBuilder.StreetLamp(); } }

    private static Mesh BenchMesh { get { lock (Gate) return _bench ??= MeshBuilder.Bench(); } }

    private void Prop(Mesh mesh, Vector2 at, float heading, float lift)
    {
        var m = Matrix4x4.CreateRotationY(heading * MathF.PI / 180f) * Matrix4x4.CreateTranslation(V(at, _g + lift));
        _meshes.At("props", at).AddMesh(mesh, m);
    }

    private void Tree(Vector2 at, float lift, Random rng, float height, bool pine)
    {
        int variant = rng.Next(4) + (pine ? 4 : 0);
        Mesh mesh;
        lock (Gate) mesh = _trees[variant] ??= pine ? MeshBuilder.Pine(variant, 8f) : MeshBuilder.Tree(variant, 6f);
        float scale = height / (pine ? 8f : 6f);
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY((float)rng.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(V(at, _g + lift));
        _meshes.At("trees", at).AddMesh(mesh, m);
        _geometry.AddBox(V(at, _g + lift + 1.5f), new Vector3(0.5f * scale, 3f, 0.5f * scale), "Untagged", "tree");
    }

    private void ParkedCar(Vector2 at, float heading, Random rng)
    {
        int shape = rng.Next(ParkedCarShapes.Count);
        int paint = rng.Next(TownPalette.CarPaints.Length);
        Mesh mesh;
        lock (Gate)
        {
            if (!_cars.TryGetValue((shape, paint), out mesh!))
            {
                mesh = ParkedCarShapes.Build(shape, TownPalette.CarPaints[paint]);
                _cars[(shape, paint)] = mesh;
            }
        }
        float yaw = heading * MathF.PI / 180f;
        var m = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(V(at, _g));
        _meshes.At("cars", at).AddMesh(mesh, m);
        var size = ParkedCarShapes.Size(shape);
        _geometry.AddBox(V(at, _g + size.Y * 0.5f), size, "Untagged", "car", Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f));
    }

    // ---- helpers ----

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
