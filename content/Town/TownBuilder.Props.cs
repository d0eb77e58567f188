/*
 * Places the small objects of the town by adding a shared mesh under a matrix of its own, and
 * gives trees and cars a solid box as well. Meshes are made on first use and kept in static
 * fields, so every builder shares them and Gate must be held to read or fill them. Trees and cars
 * go in twice, near and far, under one matrix so that both versions line up.
 */
using System.Numerics;
using Kerbside.Content.Props;
using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Town;

// The town's props: street lamps, benches, trees and parked cars; each mesh is made once and shared by every build.
public sealed partial class TownBuilder
{
    private static Mesh? _lamp, _bench;
    /// <summary>
    /// Slots 0 to 3 hold the broad trees and 4 to 7 the pines.
    /// </summary>
    private static readonly Mesh?[] _trees = new Mesh?[8], _farTrees = new Mesh?[8];
    private static readonly Dictionary<(int, int), (Mesh Near, Mesh Far)> _cars = new();
    private static readonly object Gate = new();

    private static Mesh StreetLampMesh { get { lock (Gate) return _lamp ??= PropMeshes.StreetLamp(); } }

    private static Mesh BenchMesh { get { lock (Gate) return _bench ??= PropMeshes.Bench(); } }

    private void Prop(Mesh mesh, Vector2 at, float heading, float lift)
    {
        // The left matrix applies first, so the mesh turns about its own origin before it is
        // moved.
        var m = Matrix4x4.CreateRotationY(heading * MathF.PI / 180f) * Matrix4x4.CreateTranslation(V(at, _g + lift));
        _meshes.At("street props", at).AddMesh(mesh, m);
    }

    private void Tree(Vector2 at, float lift, Random rng, float height, bool pine)
    {
        int variant = rng.Next(4) + (pine ? 4 : 0);
        Mesh mesh, far;
        lock (Gate)
        {
            mesh = _trees[variant] ??= pine ? PropMeshes.Pine(variant, 8f) : PropMeshes.Tree(variant, 6f);
            far = _farTrees[variant] ??= pine ? PropMeshes.FarPine(variant, 8f) : PropMeshes.FarTree(variant, 6f);
        }
        // Meshes are built at 8 for pines and 6 for the others, so a pine of 12 gets a scale of
        // 1.5.
        float scale = height / (pine ? 8f : 6f);
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY((float)rng.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(V(at, _g + lift));
        _meshes.At("trees", at).AddMesh(mesh, m);
        _meshes.At("far trees", at).AddMesh(far, m);
        // Only the trunk is solid; its width follows the scale but its height stays 3.
        _geometry.AddBox(V(at, _g + lift + 1.5f), new Vector3(0.5f * scale, 3f, 0.5f * scale), "Untagged", "tree");
        // Crowns are worked out from the final height, so the scale is not applied to them again.
        foreach (var crown in PropMeshes.CrownShape(pine, height)) _geometry.Crowns.Add((V(at, _g + lift) + crown.Centre, crown.Radii));
    }

    private void ParkedCar(Vector2 at, float heading, Random rng)
    {
        // Both draws come before the cache is looked at, so a cached mesh leaves the random
        // sequence unchanged.
        int shape = rng.Next(ParkedCarShapes.Count);
        int paint = rng.Next(TownPalette.CarPaints.Length);
        (Mesh Near, Mesh Far) mesh;
        lock (Gate)
        {
            if (!_cars.TryGetValue((shape, paint), out mesh))
            {
                mesh = (ParkedCarShapes.Build(shape, TownPalette.CarPaints[paint]), ParkedCarShapes.BuildFar(shape, TownPalette.CarPaints[paint]));
                _cars[(shape, paint)] = mesh;
            }
        }
        float yaw = heading * MathF.PI / 180f;
        var m = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(V(at, _g));
        _meshes.At("cars", at).AddMesh(mesh.Near, m);
        _meshes.At("far cars", at).AddMesh(mesh.Far, m);
        var size = ParkedCarShapes.Size(shape);
        // Half the height lifts the box to stand on the ground, and it turns with the same yaw as
        // the mesh.
        _geometry.AddBox(V(at, _g + size.Y * 0.5f), size, "Untagged", "car", Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f));
    }
}
