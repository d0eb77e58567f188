/*
 * Lays out the town's car parks and the cars that stand along its streets, and holds the distance
 * tests that keep other objects off the carriageways. Surfaces and paint go through the shared
 * drawing helpers, while solid boxes go to _geometry. Each layout has its own seeded Random, so a
 * result repeats only while the number and order of draws stay the same. Bays and aisles are read
 * from _net, which has to be filled beforehand.
 */
using System.Numerics;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Town;

// The town's car parks with marked bays and parked cars, and parking along the streets.
public sealed partial class TownBuilder
{
    private void CarPark(CarParkDefinition park)
    {
        // Pavements, the parked cars and the trees all take this generator, so an extra draw in
        // one shifts what follows.
        var rng = new Random(park.Seed * 104729 + _town.Seed);
        var (min, max) = Pavements(park.Min, park.Max, rng, streetTrees: false);
        var bays = _net.Bays(park.Id);
        // Bay rows: asphalt strips either side of each aisle (the aisle itself is drawn with the streets).
        foreach (var group in bays.GroupBy(b => (b.Aisle, b.Side)))
        {
            // First and last stand for the two ends of the row, so the bays of one side must come
            // in order along the aisle.
            var first = group.First();
            var last = group.Last();
            var e = first.Aisle;
            var right = RoadGeometry.Right(e.Direction) * first.Side;
            // Starts half a bay before the first centre; the half depth puts the strip's inner
            // edge on the edge of the aisle lane.
            var a = e.PointAt(first.Along - first.Width * 0.5f) + right * (TownNetwork.AisleLaneWidth + first.Depth * 0.5f);
            var b = e.PointAt(last.Along + last.Width * 0.5f) + right * (TownNetwork.AisleLaneWidth + first.Depth * 0.5f);
            Surface("asphalt", SurfaceTags.Road, a, b, first.Depth * 0.5f, 0.004f);
            // A low hedge behind the row.
            var ha = a + right * (first.Depth * 0.5f + 0.8f);
            var hb = b + right * (first.Depth * 0.5f + 0.8f);
            var hc = (ha + hb) * 0.5f;
            // The hedge box is not rotated, so its length goes on x or z, which suits aisles that
            // run along an axis.
            var hs = MathF.Abs(e.Direction.X) > 0.5f ? new Vector2(Vector2.Distance(ha, hb), 0.8f) : new Vector2(0.8f, Vector2.Distance(ha, hb));
            Box("hedges", hc, _g + 0.45f, hs, 0.9f, TownPalette.Hedge);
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
            // A reserved bay fails the first test and uses up no random number. Other cars may
            // face either way and stand up to 2 degrees askew.
            if (!IsReserved(park.Id, bay.Number) && rng.NextDouble() < park.Occupied)
                ParkedCar(bay.Centre + dir * 0.2f, bay.Heading + (rng.NextDouble() < 0.5 ? 180f : 0f) + ((float)rng.NextDouble() - 0.5f) * 4f, rng);
        }
        // Trees on the lawn between and around the bay rows.
        for (int k = 0; k < 40; k++)
        {
            // A point that falls in the lot is dropped, not tried again, so 40 is an upper limit.
            var p = Lerp(min + new Vector2(2, 2), max - new Vector2(2, 2), (float)rng.NextDouble(), (float)rng.NextDouble());
            if (InCarParkLot(p, park, 2f)) continue;
            Tree(p, 0f, rng, 5f + (float)rng.NextDouble() * 3f, rng.NextDouble() < 0.3);
        }
    }

    /// <summary>
    /// Reserving bay 7 keeps 6, 7 and 8 empty, so no parked car stands right beside it.
    /// </summary>
    private bool IsReserved(string park, int bay) =>
        _reserved.Contains((park, bay)) || _reserved.Contains((park, bay - 1)) || _reserved.Contains((park, bay + 1));

    private bool InCarParkLot(Vector2 p, CarParkDefinition park, float margin)
    {
        foreach (var e in _net.Aisles)
        {
            // The dot stops a park "P1" from also matching the aisles of "P10".
            if (!e.Id.StartsWith(park.Id + ".", StringComparison.Ordinal)) continue;
            float d = RoadGeometry.DistanceToSegment(p, e.From.Position, e.To.Position, out _);
            // The 1.5 takes in the hedge, whose far side lies 0.8 + 0.4 = 1.2 behind the bays.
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
        // The sideways vector can point along either axis and either way, so the box is taken over
        // all four corners.
        var min = Vector2.Min(Vector2.Min(p[0], p[1]), Vector2.Min(p[2], p[3]));
        var max = Vector2.Max(Vector2.Max(p[0], p[1]), Vector2.Max(p[2], p[3]));
        return (min, max, a, b);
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
            // The middle of the parking strip, outside the driving lanes.
            float off = r.Lanes * _town.LaneWidth + _town.ParkingStripWidth * 0.5f;
            for (float t = ja + 4f + 3.1f; t < len - jb - 3.1f; t += 6.2f)
            {
                foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    if (rng.NextDouble() >= _town.ParkedCarDensity) continue;
                    var p = a + dir * t + right * side * off;
                    if (NearAisle(p, 9f)) continue;
                    // Side -1 turns the car round, so cars on opposite sides face opposite ways.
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
            // Measures from the aisle's starting point only, so a distance of 9 clears a circle of
            // 15 round its mouth.
            if (Vector2.Distance(p, e.From.Position) < distance + 6f) return true;
        }
        return false;
    }
}
