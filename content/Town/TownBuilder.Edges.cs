/*
 * Closes off the town at its edge and builds its ramps. Belt plants trees between the outermost
 * nodes and the limit of the town, then stands a wall on that limit. Ramp builds one wedge from a
 * definition, as a drawn shape plus a tilted solid slab. In both, what is drawn and what is solid
 * are made separately from the same measures, so a change to one needs the same change to the
 * other.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Town;

// The town's the edge of town and the ramps.
public sealed partial class TownBuilder
{
    private void Belt()
    {
        float h = _town.Half;
        // The largest x or z distance of a node from the centre; it must stay below Half for the
        // belts to have any width.
        float ring = 0f;
        foreach (var (_, p) in _town.Nodes) ring = Math.Max(ring, Math.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        var rng = new Random(_town.Seed * 31 + 5);
        // The two side belts take the full depth and the other two fit between them, so the
        // corners are not planted twice.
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
            // One tree per 700 square units: 140 by 50 gives 10, and anything under 700 gives
            // none.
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
                // With h = 400 each side is 800 long, so the parts are 100 long and the first is
                // centred at -350. The solid wall stays one box per side.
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
        // At right angles to the slope: a length of 4 and a height of 3 give 0.8 up and 0.6 back
        // towards the foot.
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
            // The box is not rotated, so its size is mixed from the ramp's axes; it is exact for
            // headings in quarter turns.
            b.AddBox(new Vector3(c.X, y, c.Y), new Vector3(MathF.Abs(right.X) * ramp.Width * 0.8f + 0.3f * MathF.Abs(dir.X),
                0.02f, MathF.Abs(right.Y) * ramp.Width * 0.8f + 0.3f * MathF.Abs(dir.Y)), TownPalette.RampSide);
        }
        // Collider: a slab tilted so its top face is the slope.
        float slope = MathF.Sqrt(ramp.Length * ramp.Length + ramp.Height * ramp.Height);
        float pitch = MathF.Atan2(ramp.Height, ramp.Length);
        float thick = Math.Max(0.6f, ramp.Height);
        // A negative pitch lifts the slab's +z end, and the yaw then turns it to the heading.
        var rot = Quaternion.CreateFromYawPitchRoll(ramp.Heading * MathF.PI / 180f, -pitch, 0f);
        var topMid = V((foot + lip) * 0.5f, (y0 + y1) * 0.5f);
        // Moves down half the thickness along the slab's own up axis, not the world's, so the top
        // face stays on the slope.
        var centre = topMid - Vector3.Transform(Vector3.UnitY, rot) * (thick * 0.5f);
        _geometry.AddBox(centre, new Vector3(ramp.Width, thick, slope), SurfaceTags.Road, "ramp", rot);
    }
}
