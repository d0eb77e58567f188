/*
 * Builds the ground, the carriageways and everything painted on them. Streets lays each road
 * between the edges of its two junctions, fills the junctions with rectangles, then joins the
 * aisles to the streets they leave. Trim and JunctionHalf set where roads stop, and the paint is
 * measured from the same points, so they must agree. Flat positions are Vector2 values whose Y is
 * the world's z. Surface and Rect make both a drawn and a solid face, while paint is only drawn,
 * and small lifts decide which layer shows.
 */
using System.Numerics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Town;

// The town's streets: the ground, carriageways with their markings and crossings, junctions.
public sealed partial class TownBuilder
{
    private void Ground()
    {
        // The grass runs 150 past the town's limit on each side.
        float h = _town.Half + 150f;
        // The grass lies a hair below the streets so the wheels always find the road first.
        float y = _g - 0.03f;
        const int tiles = 6;
        float step = 2f * h / tiles;
        for (int i = 0; i < tiles; i++)
        {
            for (int j = 0; j < tiles; j++)
            {
                // With h = 600 the step is 200 and the first tile is centred at -500. The tiles
                // are only for drawing; one quad below carries the wheels.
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
        // Where roads run one way only, the other extent is still zero, so it is copied: a lone
        // road along x with a half width of 7 gives a square of 7 by 7.
        if (hx == 0f) hx = hz;
        if (hz == 0f) hz = hx;
        return (hx, hz);
    }

    /// <summary>How far a road stops short of its node, so it meets the junction's edge.</summary>
    private float Trim(string nodeId, Vector2 dir)
    {
        var (hx, hz) = JunctionHalf(nodeId);
        // A road along x leaves through the junction's x side, so it stops at hx.
        return MathF.Abs(dir.X) >= MathF.Abs(dir.Y) ? hx : hz;
    }

    /// <summary>
    /// Lanes counts one direction only: 2 lanes of 3.5 and a strip of 2.5 give 9.5, a road 19 wide.
    /// </summary>
    private float HalfWidth(RoadDefinition r) => r.Lanes * _town.LaneWidth + (r.Parking ? _town.ParkingStripWidth : 0f);

    private Vector2 NodePos(string id)
    {
        foreach (var (nid, p) in _town.Nodes)
        {
            if (nid == id) return p;
        }
        // An unknown id stops the build here, since no position could stand in for it.
        throw new KeyNotFoundException(id);
    }

    private void Streets()
    {
        // Several roads meet at a node, and the set makes sure its junction is laid once.
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in _town.Roads)
        {
            used.Add(r.From);
            used.Add(r.To);
            var a = NodePos(r.From);
            var b = NodePos(r.To);
            float len = Vector2.Distance(a, b);
            // The two nodes must lie apart, as the direction is divided by their distance.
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
            // Only junctions within 150 of the centre on both axes get crossings.
            if (MathF.Abs(p.X) <= 150f && MathF.Abs(p.Y) <= 150f) Crossings(id, p);
        }
        foreach (var e in _net.Aisles)
        {
            // From the street's kerb to the end of the aisle.
            var street = StreetAt(e.From.Position);
            // With no street at its start, the aisle is laid from the node itself.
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
        // Only a street whose centre line passes within 1 of the point counts, and the nearest
        // wins. Aisles are passed over, or an aisle would find itself at distance zero.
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
        // Lines begin 1.5 beyond the junction, which leaves room for the stop line at 0.6.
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
            // Separators lie between lanes of the same direction: 3 lanes give them at one and two
            // lane widths on each side.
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
            // The pitch of 6.2 is also the spacing of the cars in StreetParking, so change both
            // together.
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
            // The far end is looked up so that dir points away from this junction, whichever way
            // the road was defined.
            var other = NodePos(r.From == id ? r.To : r.From);
            var dir = Vector2.Normalize(other - p);
            float j = Trim(id, dir);
            var right = RoadGeometry.Right(dir);
            float hw = HalfWidth(r);
            // Bars are 3.2 long, so they cover 1.9 to 5.1 beyond the junction's edge.
            var c = p + dir * (j + 3.5f);
            // Bars of 0.6 every 1.2 leave equal gaps; a half width of 7 gives 11 bars, from -6.4
            // to 5.6.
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
        // One lift serves all paint, so marks that overlap lie in the same plane.
        float y = _g + MarkLift;
        _meshes.At("paint", c).AddFlatQuad(V(c - l - w, y), V(c + l - w, y), V(c + l + w, y), V(c - l + w, y), Vector3.UnitY, colour);
    }

    private void Line(Vector2 s, Vector2 e, float offset, float width, Color colour)
    {
        var d = e - s;
        float len = d.Length();
        // Leaves out scraps, and keeps the division below away from zero.
        if (len < 0.5f) return;
        d /= len;
        // A positive offset lies to the right of the direction of travel, a negative one to the
        // left.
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
        // Only whole dashes are painted: over 20, a dash of 3 and a gap of 6 start at 0 and 9, and
        // the one at 18 would overrun. Dash plus gap must be above zero or the loop would not end.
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
        // Pieces are at most 60 long, so 150 gives 3 of 50, and drawn and solid faces are cut
        // alike.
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
        // Laid in one piece at any size and filed under its middle, unlike Surface, which splits
        // long strips.
        _meshes.At(material, (min + max) * 0.5f).AddFlatQuad(q0, q1, q2, q3, Vector3.UnitY, colour, max - min);
        _geometry.AddQuad(tag, q0, q1, q2, q3);
    }
}
