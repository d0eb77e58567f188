/*
 * Checks the town built from the shipped street network: which meshes are shared between builds,
 * where solid boxes stand, and how renderers are tagged and swapped by distance. Most tests read
 * one lazily built town through Built and must leave it unchanged; the sharing test makes its own
 * builds. Box positions are judged on the ground plane, with Footprint giving sample points of a
 * box and OnCarriageway testing a point against the live streets.
 */
using System.Numerics;
using Kerbside.Content.Levels;
using Kerbside.Content.Town;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Tests.Town;

public class TownBuilderTests
{
    private static readonly TownNetwork Net = TownNetwork.Shipped;

    /// <summary>
    /// Built once on first use with the level bays reserved, which is what the test of free bays
    /// relies on.
    /// </summary>
    private static readonly Lazy<(Engine.Objects.SceneObject Root, TownGeometry Geometry)> Built = new(() =>
        TownBuilder.Build(Net, TownWorld.ReservedBays(LevelTable.Shipped, Net)));

    /// <summary>
    /// Yields a three by three grid of points across the rotated box, as corners alone could miss a
    /// narrow lane under its middle. The 0.98 pulls the outer points in slightly, so a box that
    /// only touches an edge isn't reported: a width of 2 is sampled at -0.98, 0 and 0.98.
    /// </summary>
    private static IEnumerable<Vector2> Footprint((Vector3 Centre, Vector3 Size, Quaternion Rotation, string Tag, string Kind) box)
    {
        for (int i = -1; i <= 1; i++)
        {
            for (int j = -1; j <= 1; j++)
            {
                var local = new Vector3(box.Size.X * 0.5f * i * 0.98f, 0f, box.Size.Z * 0.5f * j * 0.98f);
                var p = box.Centre + Vector3.Transform(local, box.Rotation);
                yield return new Vector2(p.X, p.Z);
            }
        }
    }

    /// <summary>
    /// Tests a point against the streets in use, with the parking strips counted as carriageway or
    /// left out. With a half width of 6 and a strip of 2, a point 5 from the centre line is on the
    /// carriageway only when strips count.
    /// </summary>
    private static bool OnCarriageway(Vector2 p, bool withParkingStrips)
    {
        foreach (var e in Net.Graph.Edges)
        {
            if (Net.Graph.IsRetired(e)) continue;
            float half = withParkingStrips ? e.HalfWidth : e.HalfWidth - e.ParkingStrip;
            // Along the road between its nodes (junction corners belong to the pavements).
            float d = RoadGeometry.DistanceToSegment(p, e.From.Position, e.To.Position, out float t);
            // The 0.05 margin lets things stand right at the edge without rounding turning them
            // into failures.
            if (t > 0f && t < 1f && d < half - 0.05f) return true;
        }
        return false;
    }

    [Fact]
    public void The_same_streets_built_again_share_the_meshes_but_not_the_objects()
    {
        var reserved = TownWorld.ReservedBays(LevelTable.Shipped, Net);
        var first = TownBuilder.Build(Net, reserved);
        // The reserved bays are passed as a fresh copy, so sharing has to come from equal contents
        // and not from the same set object.
        var again = TownBuilder.Build(Net, new HashSet<(string, int)>(reserved));
        var firstParts = first.Root.GetComponentsInChildren<MeshRenderer>();
        var againParts = again.Root.GetComponentsInChildren<MeshRenderer>();
        Assert.NotSame(first.Root, again.Root);
        Assert.Same(first.Geometry, again.Geometry);
        Assert.Equal(firstParts.Count, againParts.Count);
        for (int i = 0; i < firstParts.Count; i++)
        {
            Assert.NotSame(firstParts[i], againParts[i]);
            Assert.Same(firstParts[i].Mesh, againParts[i].Mesh);
            Assert.Equal((firstParts[i].Object.Name, firstParts[i].Object.Tag, firstParts[i].CastShadows, firstParts[i].MaxDrawDistance, firstParts[i].MinDrawDistance, firstParts[i].IsStatic),
                (againParts[i].Object.Name, againParts[i].Object.Tag, againParts[i].CastShadows, againParts[i].MaxDrawDistance, againParts[i].MinDrawDistance, againParts[i].IsStatic));
        }

        // Other bays kept free make another town: its parked cars stand elsewhere.
        var other = TownBuilder.Build(Net);
        Assert.NotSame(first.Geometry, other.Geometry);
        // The counts must differ too, which shows that the reserved bays really change the parked
        // cars and not just the object returned.
        Assert.NotEqual(first.Geometry.Boxes.Count(b => b.Kind == "car"), other.Geometry.Boxes.Count(b => b.Kind == "car"));
    }

    [Fact]
    public void Nothing_solid_stands_in_a_driving_lane()
    {
        var geometry = Built.Value.Geometry;
        foreach (var box in geometry.Boxes)
        {
            // Ramps are part of the way cars drive, and walls are left out of this check as well.
            if (box.Kind is "ramp" or "wall") continue;
            // Parked cars stand in the kerb-side strips, nothing else stands on the carriageway at all.
            bool strips = box.Kind != "car";
            foreach (var p in Footprint(box))
                Assert.False(OnCarriageway(p, strips), $"{box.Kind} at {box.Centre} reaches into a street or aisle");
        }
        // These minimums keep the loop above from passing on a town that is nearly empty.
        Assert.True(geometry.Boxes.Count(b => b.Kind == "building") > 150);
        Assert.True(geometry.Boxes.Count(b => b.Kind == "car") > 60);
        Assert.True(geometry.Boxes.Count(b => b.Kind == "lamp") > 100);
        Assert.Equal(Net.Layout.Ramps.Count, geometry.Boxes.Count(b => b.Kind == "ramp"));
    }

    [Fact]
    public void Level_bays_and_their_neighbours_are_left_free()
    {
        var cars = Built.Value.Geometry.Boxes.Where(b => b.Kind == "car").ToList();
        foreach (var definition in LevelTable.Shipped.Parking)
        {
            var bay = LevelLayout.Resolve(definition, Net).Bay!;
            // One and a half widths also covers the bays on either side: with a width of 2.5, a
            // neighbour's centre is 2.5 away, inside the forbidden 3.75.
            foreach (var car in cars)
                Assert.True(Vector2.Distance(new Vector2(car.Centre.X, car.Centre.Z), bay.Centre) > bay.Width * 1.5f, $"{definition.Name}: bay {bay.Number} is taken");
        }
    }

    [Fact]
    public void Surfaces_are_tagged_and_drawn_static()
    {
        var (root, geometry) = Built.Value;
        Assert.Contains(SurfaceTags.Road, geometry.Surfaces.Keys);
        Assert.Contains(SurfaceTags.Pavement, geometry.Boxes.Select(b => b.Tag));
        Assert.Contains(SurfaceTags.Grass, geometry.Surfaces.Keys);
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.All(renderers, r => Assert.True(r.IsStatic));
        // Merged by material and tile: far fewer meshes than solid things in the town.
        Assert.True(renderers.Count < geometry.Boxes.Count / 4, $"{renderers.Count} renderers for {geometry.Boxes.Count} solids");
        Assert.All(renderers.Where(r => r.Object.Name.StartsWith("asphalt")), r => Assert.Equal(SurfaceTags.Road, r.Object.Tag));
    }

    [Fact]
    public void Trees_and_parked_cars_hand_over_to_lighter_far_meshes_at_the_distance_where_they_stop()
    {
        var renderers = Built.Value.Root.GetComponentsInChildren<MeshRenderer>();
        // Building the dictionary throws on a repeated name, so renderer names have to be unique
        // across the town.
        var byName = renderers.ToDictionary(r => r.Object.Name);
        foreach (var kind in new[] { "trees", "cars" })
        {
            long near = 0, far = 0;
            foreach (var r in renderers.Where(r => r.Object.Name.StartsWith(kind + " ")))
            {
                // The same tile's stand-in starts exactly where the detail stops: never both, never neither.
                var standIn = byName["far " + r.Object.Name];
                Assert.True(float.IsFinite(r.MaxDrawDistance) && r.MinDrawDistance == 0f, r.Object.Name);
                Assert.Equal(r.MaxDrawDistance, standIn.MinDrawDistance);
                Assert.True(float.IsPositiveInfinity(standIn.MaxDrawDistance), standIn.Object.Name);
                Assert.False(standIn.CastShadows, standIn.Object.Name);
                near += r.Mesh!.Indices.Length / 3;
                far += standIn.Mesh!.Indices.Length / 3;
            }
            // Far meshes must have less than a third of the triangles. The comparison is strict,
            // so it also fails when no mesh matched the name and both sums are zero.
            Assert.True(far * 3 < near, $"{kind}: {far} far triangles for {near} near");
        }
        // Lamps and benches simply stop; buildings and the ground are always drawn.
        Assert.All(renderers.Where(r => r.Object.Name.StartsWith("street props")), r => Assert.True(float.IsFinite(r.MaxDrawDistance)));
        // The first word of the name is the kind of mesh, and the rest tells its pieces apart.
        Assert.All(renderers.Where(r => r.Object.Name.Split(' ')[0] is "buildings" or "facades" or "asphalt" or "grass" or "hedges"),
            r => Assert.True(float.IsPositiveInfinity(r.MaxDrawDistance) && r.MinDrawDistance == 0f, r.Object.Name));
    }
}
