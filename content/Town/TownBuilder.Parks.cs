/*
 * Furnishes two kinds of open block inside a given rectangle: a park with crossing paths, a pond,
 * trees and benches, and a paved plaza with a fountain and planters. Both take the caller's
 * Random, so their draws also affect whatever the caller places next. Objects that would block a
 * path or a carriageway are left out, not moved.
 */
using System.Numerics;

namespace Kerbside.Content.Town;

// The town's parks and the plaza with its planters.
public sealed partial class TownBuilder
{
    private void Park(Vector2 min, Vector2 max, Random rng)
    {
        var mid = (min + max) * 0.5f;
        var size = max - min;
        // Gravel paths: a cross and a ring.
        Rect("pavement", SurfaceTags.Gravel, new Vector2(mid.X - 2f, min.Y), new Vector2(mid.X + 2f, max.Y), 0.02f, TownPalette.Gravel);
        // Lies 0.001 above the other path, so the two do not flicker where they cross.
        Rect("pavement", SurfaceTags.Gravel, new Vector2(min.X, mid.Y - 2f), new Vector2(max.X, mid.Y + 2f), 0.021f, TownPalette.Gravel);
        // A pond.
        var pond = mid + new Vector2(size.X * 0.22f, size.Y * 0.2f);
        // In a park of 100 by 60 the pond sits 22 and 12 off the middle with a radius of 7.2, and
        // tree trunks keep 10.2 from its centre.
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
            // Even benches line one path at 1/9, 3/9, 5/9 and 7/9 of its length, odd ones the
            // other at 2/9 to 8/9. The 3.2 puts them 1.2 outside the gravel.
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
            // Measured from the ramp's foot, so its length is added: a ramp of 6 must start at
            // least 16 away.
            if (Vector2.Distance(ramp.At, mid) < ramp.Length + 10f) clear = false;
        }
        if (clear)
        {
            var f = _meshes.At("props", mid);
            f.AddCylinder(V(mid, _g), 6f, 0.6f, 24, TownPalette.Concrete);
            f.AddCylinder(V(mid, _g + 0.6f), 5.5f, 0.02f, 24, TownPalette.Water);
            f.AddCylinder(V(mid, _g), 0.8f, 2.2f, 12, TownPalette.Concrete);
            f.AddCylinder(V(mid, _g + 2.2f), 1.8f, 0.3f, 16, TownPalette.Concrete);
            // A square of 11 stands in for the round basin, which is 12 across; the column gets no
            // box of its own.
            _geometry.AddBox(V(mid, _g + 0.3f), new Vector3(11f, 0.6f, 11f), "Untagged", "prop");
        }
        // Planters and benches around the edge.
        for (float x = min.X + 8f; x < max.X - 4f; x += 18f)
        {
            Planter(new Vector2(x, max.Y - 4f), rng);
            Planter(new Vector2(x, min.Y + 4f), rng);
        }
        // Starts and stops further in than the x rows, which keeps the corners from crowding. A
        // depth of 60 gives planters at 14 and 32.
        for (float z = min.Y + 14f; z < max.Y - 10f; z += 18f)
        {
            Planter(new Vector2(min.X + 4f, z), rng);
            Planter(new Vector2(max.X - 4f, z), rng);
        }
    }

    private void Planter(Vector2 p, Random rng)
    {
        // Returns before any draw, so a skipped planter does not advance the generator.
        if (OnCarriageway(p, 2f)) return;
        Box("props", p, _g + 0.35f, new Vector2(2.2f, 2.2f), 0.7f, TownPalette.Concrete);
        _geometry.AddBox(V(p, _g + 0.35f), new Vector3(2.2f, 0.7f, 2.2f), "Untagged", "prop");
        // The lift of 0.7 is the height of the box, so the tree stands on its top.
        Tree(p, 0.7f, rng, 4f + (float)rng.NextDouble() * 1.5f, pine: false);
    }
}
