/*
 * Fills one town block from the kerb inwards. Block seeds a Random, Pavements lays a strip on each
 * side that has a street and returns the rectangle left inside, and one method per block kind
 * fills that rectangle. A Vector2 here is a ground position whose Y is the world's z, and heights
 * are added to _g. Drawn shapes and collision boxes are added separately, so a change to a solid's
 * size must be made in both. The whole block draws from the one Random in turn, so an added or
 * dropped draw alters what follows in that block.
 */
using System.Numerics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Town;

// The town's blocks: pavements with street trees and lamps, downtown towers, shops, houses, industrial sheds.
public sealed partial class TownBuilder
{
    /// <summary>The street half-widths on the four sides of a block (0 where no street runs): west, east, south, north.</summary>
    private (float W, float E, float S, float N) SideRoads(Vector2 min, Vector2 max)
    {
        // Looks for a street only at the middle of the side, so a street has to pass that point to
        // count. The block's corners lie on street centre lines, which makes the half-width the
        // distance from the block's edge to the kerb.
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
        // With a street of half-width 5 on the west side and a pavement 3 wide, a block starting
        // at x = 0 has its kerb at x = 5 and its inner rectangle from x = 8. A side without a
        // street loses nothing and gets no strip.
        var (w, e, s, n) = SideRoads(min, max);
        var rMin = new Vector2(min.X + w, min.Y + s);
        var rMax = new Vector2(max.X - e, max.Y - n);
        float pw = _town.PavementWidth;
        var iMin = new Vector2(rMin.X + (w > 0 ? pw : 0), rMin.Y + (s > 0 ? pw : 0));
        var iMax = new Vector2(rMax.X - (e > 0 ? pw : 0), rMax.Y - (n > 0 ? pw : 0));
        // Corners where two streets meet are cut back to the road surface, so turning cars clear the kerb.
        const float c = CornerCut;
        // A strip is shortened only at an end where another street runs; elsewhere it reaches the
        // block's edge.
        float cs = s > 0 ? c : 0f, cn = n > 0 ? c : 0f, cw = w > 0 ? c : 0f, ce = e > 0 ? c : 0f;
        if (w > 0) PavementStrip(new(rMin.X, rMin.Y + cs), new(rMin.X + pw, rMax.Y - cn), Vector2.UnitX, rng, streetTrees);
        if (e > 0) PavementStrip(new(rMax.X - pw, rMin.Y + cs), new(rMax.X, rMax.Y - cn), -Vector2.UnitX, rng, streetTrees);
        if (s > 0) PavementStrip(new(rMin.X + cw, rMin.Y), new(rMax.X - ce, rMin.Y + pw), Vector2.UnitY, rng, streetTrees);
        if (n > 0) PavementStrip(new(rMin.X + cw, rMax.Y - pw), new(rMax.X - ce, rMax.Y), -Vector2.UnitY, rng, streetTrees);
        // Fills the square that the two shortened strips leave open at a corner, level with the
        // road and tagged as road.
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
        // The strip is handled as an interval along its long axis, x or z, so one piece of code
        // serves all four sides.
        bool alongX = MathF.Abs(inward.Y) > 0.5f;
        float lo = alongX ? min.X : min.Y;
        float hi = alongX ? max.X : max.Y;
        var pieces = new List<(float, float)> { (lo, hi) };
        // Takes each crossing drive out of the intervals left so far: a strip from 0 to 100 with a
        // cut from 40 to 47 becomes 0 to 40 and 47 to 100, and a further cut works on those two.
        // The cuts must be in the list before the block is built, or the pavement runs across the
        // drive.
        foreach (var cut in _cuts)
        {
            if (cut.Max.X < min.X || cut.Min.X > max.X || cut.Max.Y < min.Y || cut.Min.Y > max.Y) continue;
            float c0 = alongX ? cut.Min.X : cut.Min.Y;
            float c1 = alongX ? cut.Max.X : cut.Max.Y;
            var next = new List<(float, float)>();
            foreach (var (a, b) in pieces)
            {
                // Three cases: the cut misses this piece and it stays whole, or what is left
                // before the cut and after it is kept. A piece wholly inside the cut leaves
                // nothing.
                if (c1 <= a || c0 >= b) { next.Add((a, b)); continue; }
                if (c0 > a) next.Add((a, c0));
                if (c1 < b) next.Add((c1, b));
            }
            pieces = next;
        }
        float kh = _town.KerbHeight;
        foreach (var (a, b) in pieces)
        {
            // Slivers under half a metre are dropped, along with their kerb and lamps.
            if (b - a < 0.5f) continue;
            var pMin = alongX ? new Vector2(a, min.Y) : new Vector2(min.X, a);
            var pMax = alongX ? new Vector2(b, max.Y) : new Vector2(max.X, b);
            Slab(pMin, pMax, kh, TownPalette.Pavement, SurfaceTags.Pavement);
            // Kerb stones along the street edge.
            var kMin = pMin;
            var kMax = pMax;
            // Narrows the copy of the slab's rectangle to the 0.25 m next to the street, which is
            // the side opposite to the inward direction. The slab's own corners stay as they were,
            // because the lamps are placed from them below.
            if (inward.X > 0.5f) kMax.X = kMin.X + 0.25f;
            else if (inward.X < -0.5f) kMin.X = kMax.X - 0.25f;
            else if (inward.Y > 0.5f) kMax.Y = kMin.Y + 0.25f;
            else kMin.Y = kMax.Y - 0.25f;
            // Stands 0.02 above the slab, so the two top faces do not coincide.
            Box("pavement", (kMin + kMax) * 0.5f, _g + (kh + 0.02f) * 0.5f, kMax - kMin, kh + 0.02f, TownPalette.Kerb);

            // Street lights at the street edge, heads over the road, and trees between them.
            float spacing = _town.StreetLightSpacing;
            // With a spacing of 30, a piece from 0 to 100 and a draw of 0.5, the first lamp is at
            // 17 and the next at 47 and 77, as the last 6 m stay free. Trees go half a spacing
            // further on, at 32, 62 and 92. The spacing must be above zero, or the loop does not
            // end.
            float first = a + spacing * 0.5f + (float)rng.NextDouble() * 4f;
            var edge = alongX ? (inward.Y > 0 ? pMin.Y + 0.6f : pMax.Y - 0.6f) : (inward.X > 0 ? pMin.X + 0.6f : pMax.X - 0.6f);
            for (float t = first; t < b - 6f; t += spacing)
            {
                var at = alongX ? new Vector2(t, edge) : new Vector2(edge, t);
                Prop(StreetLampMesh, at, Heading(-inward), kh);
                // The lamp's collider is a post 6 m high standing on the ground, without the head
                // that reaches over the road.
                _geometry.AddBox(V(at, _g + 3f), new Vector3(0.25f, 6f, 0.25f), "Untagged", "lamp");
                if (streetTrees && t + spacing * 0.5f < b - 6f)
                {
                    // Set 0.9 m further from the street than the lamps, so 1.5 m from the slab's
                    // street edge.
                    var tp = alongX ? new Vector2(t + spacing * 0.5f, edge + inward.Y * 0.9f) : new Vector2(edge + inward.X * 0.9f, t + spacing * 0.5f);
                    Tree(tp, kh, rng, 5.5f + (float)rng.NextDouble() * 2f, pine: false);
                }
            }
        }
    }

    private void Block(BlockDefinition block)
    {
        // Each block gets its own random sequence, so editing one block leaves the layout of the
        // others alone. Block seed 3 with town seed 10 gives 23767. The pavements draw from it
        // first, so a new cut or lamp spacing can also change the buildings of this block.
        var rng = new Random(block.Seed * 7919 + _town.Seed);
        bool mainStreets = block.Kind is BlockKind.Downtown or BlockKind.Shops;
        var (min, max) = Pavements(block.Min, block.Max, rng, mainStreets);
        // Park and Plaza choose their contents without the storey limits, so they do not receive
        // the block definition.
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
        // Four equal lots, two by two, with a 12 m lane between them both ways. An interior of 112
        // by 112 gives lots of 50 by 50. Each side of the interior must be over 40 m, because up
        // to 14 m is taken off a lot for the tower's footprint.
        var lot = (size - new Vector2(gap, gap)) * 0.5f;
        for (int i = 0; i < 2; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                var lMin = min + new Vector2(i * (lot.X + gap), j * (lot.Y + gap));
                var foot = lot - new Vector2(4f + (float)rng.NextDouble() * 10f, 4f + (float)rng.NextDouble() * 10f);
                // Pushes the tower towards the block's outer corner by 35% of the spare room. In a
                // 50 m lot with a 40 m footprint that is 3.5 m, leaving 1.5 m on the outer side
                // and 8.5 m on the inner one.
                var c = lMin + lot * 0.5f + new Vector2((i == 0 ? -1 : 1) * (lot.X - foot.X) * 0.35f, (j == 0 ? -1 : 1) * (lot.Y - foot.Y) * 0.35f);
                // The upper bound of Next is exclusive, hence the + 1 that lets MaxFloors occur.
                // MinFloors must not be greater than MaxFloors.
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
        // Height of the top so far, measured from the ground. A crown raises it, so that the roof
        // plant ends up on the crown and not inside it.
        float h = floors * FloorHeight;
        Building(c, foot, h, colour, TownPalette.Glass, FloorHeight, 0.55f);
        var top = c;
        // Stepped crowns on some towers.
        if (floors > 14 && rng.NextDouble() < 0.6)
        {
            var upper = foot * 0.7f;
            // A crown has 2 storeys or more: for 15 floors the draw is 0 to 4, so 2 to 6 storeys.
            // It is only drawn; the collider made by Building ends at the main block.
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
        // The slab lies on top of the walls, 0.6 thick, and overhangs each face by 0.15. The
        // collider below covers the walls only.
        Box("buildings", c, _g + height + 0.3f, foot + new Vector2(0.3f, 0.3f), 0.6f, TownPalette.Roof);
        _geometry.AddBox(V(c, _g + height * 0.5f), new Vector3(foot.X, height, foot.Y), "Untagged", "building");
    }

    /// <summary>Window bands on the four faces, one per storey, from <paramref name="baseY"/> up.</summary>
    private void Bands(Vector2 c, Vector2 foot, float baseY, float height, Color glass, float storey, float share)
    {
        // Rounds down, so height left over above the last full storey stays without a band: 10 m
        // with storeys of 3 m gives three.
        int n = (int)(height / storey);
        float bh = storey * share;
        var b = _meshes.At("buildings", c);
        for (int k = 0; k < n; k++)
        {
            float y = baseY + k * storey + storey * 0.5f;
            // A single box through the building makes the bands of two opposite faces. It sticks
            // out 0.06 on the x faces and is too short to reach the z faces, which the second box
            // serves.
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
        // These two rows start one row depth in from the corners and are two depths shorter, so
        // they do not run into the full-width rows. On a block too small for them the length falls
        // below the limit in Row and nothing is built.
        Row(new Vector2(min.X, max.Y - depth), -Vector2.UnitY, max.Y - min.Y - 2 * depth, depth, Vector2.UnitX, block, rng);
        Row(new Vector2(max.X, min.Y + depth), Vector2.UnitY, max.Y - min.Y - 2 * depth, depth, -Vector2.UnitX, block, rng);
        // The courtyard: lawn with a few trees.
        var cMin = min + new Vector2(depth + 2f, depth + 2f);
        var cMax = max - new Vector2(depth + 2f, depth + 2f);
        // The rows and a 2 m margin take 40 to 44 m or more of each direction, depending on the
        // drawn depth; a block without room left gets no courtyard.
        if (cMax.X > cMin.X && cMax.Y > cMin.Y)
        {
            // Lies 0.01 above the paving that covers the whole interior, so the lawn is what
            // shows.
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
            // A shop is 12 to 24 m wide, or as wide as the rest of the row if that is less.
            float w = Math.Min(12f + (float)rng.NextDouble() * 12f, length - t);
            // A remainder under 8 m is added to the current shop, so no narrow gap is left at the
            // end. With 20 m to go and a draw of 14, the 6 m left over make the shop 20 wide and
            // finish the row.
            if (length - t - w < 8f) w = length - t;
            var c = start + along * (t + w * 0.5f) + inward * (depth * 0.5f);
            // The width along the row is 0.4 less than the plot, which leaves a narrow gap between
            // neighbours. Which axis carries the width depends on the direction of the row.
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
            // Centred 0.8 m in front of the wall and 1.6 m deep, so it starts at the facade and
            // reaches out over the street side.
            Box("buildings", front - inward * 0.8f, _g + 3.1f, awningSize, 0.15f, awning);
            t += w;
        }
    }

    private void Houses(BlockDefinition block, Vector2 min, Vector2 max, Random rng)
    {
        // Four rows, each given by start, direction, length and inward direction. The two along x
        // keep 4 m from the ends. The other two keep 30 m, because the houses of the first two
        // reach up to 18 m into the block: a setback of up to 7 plus a depth of up to 11.
        foreach (var (start, along, length, inward) in new[]
        {
            (new Vector2(min.X + 4f, min.Y), Vector2.UnitX, max.X - min.X - 8f, Vector2.UnitY),
            (new Vector2(max.X - 4f, max.Y), -Vector2.UnitX, max.X - min.X - 8f, -Vector2.UnitY),
            (new Vector2(min.X, max.Y - 30f), -Vector2.UnitY, max.Y - min.Y - 60f, Vector2.UnitX),
            (new Vector2(max.X, min.Y + 30f), Vector2.UnitY, max.Y - min.Y - 60f, -Vector2.UnitX),
        })
        {
            float t = 2f;
            // A house up to 15 m wide may begin just over 12 m before the row's end, so it can
            // pass that end by nearly 3 m; the margins at the ends take this up.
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
                // 3 m longer than the house is wide. As houses stand 4 to 8 m apart, 1 to 5 m stay
                // open between two hedges.
                var hedge = MathF.Abs(along.X) > 0.5f ? new Vector2(w + 3f, 0.7f) : new Vector2(0.7f, w + 3f);
                Box("hedges", hedgeC, _g + 0.5f, hedge, 1f, TownPalette.Hedge);
                if (rng.NextDouble() < 0.7)
                    Tree(c + inward * (d * 0.5f + 6f) + along * ((float)rng.NextDouble() * 4f - 2f), 0f, rng, 5f + (float)rng.NextDouble() * 3f, rng.NextDouble() < 0.3);
                t += w + 4f + (float)rng.NextDouble() * 4f;
            }
        }
        var mid = (min + max) * 0.5f;
        // Scattered over a square of 50 by 50 m about the middle, with no test against the houses.
        // With houses reaching up to 18 m in, the square is clear of them once the interior
        // measures 86 m each way.
        for (int k = 0; k < 5; k++)
            Tree(mid + new Vector2((float)rng.NextDouble() * 50f - 25f, (float)rng.NextDouble() * 50f - 25f), 0f, rng, 6f + (float)rng.NextDouble() * 3f, false);
    }

    private void House(Vector2 c, Vector2 foot, int floors, bool ridgeAlongX, Random rng)
    {
        float h = floors * 3f;
        var wall = TownPalette.Houses[rng.Next(TownPalette.Houses.Length)];
        Box("buildings", c, _g + h * 0.5f, foot, h, wall);
        // Covers the walls up to the eaves; the roof and the chimney have no collider here.
        _geometry.AddBox(V(c, _g + h * 0.5f), new Vector3(foot.X, h, foot.Y), "Untagged", "building");
        // Windows: a band per storey, and a door.
        for (int k = 0; k < floors; k++)
        {
            float y = _g + k * 3f + 1.6f;
            var b = _meshes.At("buildings", c);
            // Each box runs right through the house and shows 0.04 m proud on two opposite faces,
            // so two boxes give a storey its windows on all four sides.
            b.AddBox(new Vector3(c.X, y, c.Y), new Vector3(foot.X * 0.7f, 1.1f, foot.Y + 0.08f), TownPalette.Glass);
            b.AddBox(new Vector3(c.X, y, c.Y), new Vector3(foot.X + 0.08f, 1.1f, foot.Y * 0.6f), TownPalette.Glass);
        }
        // Pitched roof: two slopes and two gables.
        float rise = 2.2f + (float)rng.NextDouble();
        var roof = rng.NextDouble() < 0.6 ? TownPalette.Tile : TownPalette.TileDark;
        // Eaves and ridge heights; the ridge is 2.2 to 3.2 m above the walls.
        float y0 = _g + h, y1 = _g + h + rise;
        var bld = _meshes.At("buildings", c);
        // Half sizes of the roof, including an overhang of 0.4 m beyond the walls.
        float hx = foot.X * 0.5f + 0.4f, hz = foot.Y * 0.5f + 0.4f;
        if (ridgeAlongX)
        {
            bld.AddFlatQuad(V3(c, -hx, y0, -hz), V3(c, hx, y0, -hz), V3(c, hx, y1, 0), V3(c, -hx, y1, 0), new Vector3(0, 1, -1), roof);
            bld.AddFlatQuad(V3(c, -hx, y0, hz), V3(c, hx, y0, hz), V3(c, hx, y1, 0), V3(c, -hx, y1, 0), new Vector3(0, 1, 1), roof);
            // The gables are drawn 0.4 m in from the roof's edge, which puts them flush with the
            // end walls, and in the wall colour.
            bld.AddFlatTriangle(V3(c, -hx + 0.4f, y0, -hz + 0.4f), V3(c, -hx + 0.4f, y0, hz - 0.4f), V3(c, -hx + 0.4f, y1, 0), -Vector3.UnitX, wall);
            bld.AddFlatTriangle(V3(c, hx - 0.4f, y0, -hz + 0.4f), V3(c, hx - 0.4f, y0, hz - 0.4f), V3(c, hx - 0.4f, y1, 0), Vector3.UnitX, wall);
        }
        else
        {
            // The same roof turned by a quarter: the ridge runs along z, the slopes face the x
            // sides and the gables close the z ends.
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
            // One shed stands 10 m in from the west edge, the other 10 m in from the east, and the
            // yard is what remains between. An interior 200 m wide with two sheds at 40% leaves 20
            // m. Both are shifted up to 5 m along z.
            var c = new Vector2(i == 0 ? min.X + 10f + foot.X * 0.5f : max.X - 10f - foot.X * 0.5f, (min.Y + max.Y) * 0.5f + ((float)rng.NextDouble() - 0.5f) * 10f);
            // 3.5 m for each floor plus 3 m, so two floors make a shed 10 m high.
            float h = rng.Next(block.MinFloors, block.MaxFloors + 1) * 3.5f + 3f;
            var colour = TownPalette.Sheds[rng.Next(TownPalette.Sheds.Length)];
            Box("buildings", c, _g + h * 0.5f, foot, h, colour);
            _geometry.AddBox(V(c, _g + h * 0.5f), new Vector3(foot.X, h, foot.Y), "Untagged", "building");
            // Ribbed roof, roller doors.
            for (float x = -foot.X * 0.5f + 2f; x < foot.X * 0.5f; x += 4f)
                Box("buildings", c + new Vector2(x, 0f), _g + h + 0.15f, new Vector2(0.4f, foot.Y), 0.3f, colour * 0.8f);
            // Doors go on the face towards the yard, east for the first shed and west for the
            // second. They are 5 m wide and 10 m apart: a shed 40 m deep gets them at -14, -4 and
            // 6 from its centre.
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
            // Takes the size as x, height, z, whereas Box above takes the ground size first and
            // the height last.
            _geometry.AddBox(V(c, _g + 1.3f), new Vector3(6f, 2.6f, 2.5f), "Untagged", "prop");
        }
        // A chimney.
        var chimney = new Vector2(max.X - 8f, max.Y - 8f);
        _meshes.At("buildings", chimney).AddCylinder(V(chimney, _g), 1.4f, 28f, 12, new Color(0.55f, 0.35f, 0.3f), topRadius: 1.1f);
        // The drawn chimney tapers from a radius of 1.4 to 1.1 m; its collider is a straight box
        // 2.6 m wide over the full 28 m.
        _geometry.AddBox(V(chimney, _g + 14f), new Vector3(2.6f, 28f, 2.6f), "Untagged", "building");
    }
}
