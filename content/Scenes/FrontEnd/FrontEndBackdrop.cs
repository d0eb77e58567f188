/*
 * Builds a street with shops, parked cars and furniture, then a swaying camera aimed at the
 * player's car. The helpers work in the street's own frame, with x along the road and the shops on
 * the +z side, and each adds roots to the scene. Build then moves those roots by StreetOffset,
 * away from the turntable at the origin. The helpers do not depend on one another's order, but all
 * must run between the counting of the roots and the loop that moves them.
 */
using System.Numerics;
using Kerbside.Content.Props;
using Kerbside.Content.Scenes.Demo;
using Kerbside.Content.Town;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>
/// The street corner behind the front end's menu: the player's red hatchback parked at the kerb in the sun, with
/// a pavement, lamps, trees, a row of shop fronts and a few cones, and a camera that sways slowly along the road.
/// </summary>
public static class FrontEndBackdrop
{
    /// <summary>Where the street corner sits: along the road from the garage's turntable, which stands at the origin.</summary>
    public static readonly Vector3 StreetOffset = new(45f, 0f, 0f);

    /// <summary>Where the hero car stands in the street's own frame; the camera looks at it.</summary>
    private static readonly Vector3 HeroSpot = new(0f, 0f, 3.6f);

    /// <summary>Where the hero car stands in the world.</summary>
    public static Vector3 CarPosition => StreetOffset + HeroSpot;

    /// <summary>Builds the street and its camera; returns the camera's object.</summary>
    public static SceneObject Build(Scene scene)
    {
        // A low afternoon sun from the right throws long shadows across the road.
        var lighting = TownAtmosphere.Add(scene, new Vector3(-0.72f, -0.55f, 0.12f));
        // Set after Add returns, so these values win over any it has set. The fog is full at 320
        // m, before the camera's far plane cuts the view at 400 m.
        lighting.FogStart = 60f;
        lighting.FogEnd = 320f;
        lighting.ShadowDistance = 45f;
        lighting.ShadowStrength = 0.75f;

        // Marks where the street's roots begin; those already present, such as any from
        // TownAtmosphere, are not moved.
        int first = scene.Roots.Count;
        DemoScene.AddGrass(scene, "Grass");
        AddStreet(scene);
        AddShops(scene);
        AddCars(scene);
        AddStreetFurniture(scene);
        // Children follow their roots, so the player's car goes from (0, 0, 3.6) to (45, 0, 3.6).
        // A root created after this loop has to include the offset itself, as the camera does
        // through CarPosition.
        for (int i = first; i < scene.Roots.Count; i++) scene.Roots[i].Transform.Position += StreetOffset;

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { FieldOfView = 56f, FarClipPlane = 400f });
        // In mid-sway the camera stands at z = 3.6 - 9.5 = -5.9, just inside the road's edge at
        // -6, so a larger Distance would carry it over the kerb. Its height is 0.7 + 0.9 = 1.6,
        // and it aims at 0.7 + 3.6 = 4.3.
        cam.AddComponent(new FrontEndCamera { Target = CarPosition + new Vector3(0f, 0.7f, 0f), Distance = 9.5f, Height = 0.9f, AimAbove = 3.6f });
        return cam;
    }

    /// <summary>
    /// Lays the surfaces edge to edge across z, so a change of width means moving the neighbours
    /// too. The bay marks are 5.5 m apart and shifted by half a step, so the pair at x = -2.75 and
    /// 2.75 frames the player's car at 0.
    /// </summary>
    private static void AddStreet(Scene scene)
    {
        var road = new MeshBuilder();
        road.AddBox(new Vector3(0f, 0.01f, 0f), new Vector3(300f, 0.02f, 12f), uvPerMetre: true);
        scene.Create("Road").AddComponent(new MeshRenderer(road.Build("road", withColors: false), new Material("asphalt") { Texture = SurfaceTextures.Asphalt(), Smoothness = 0.1f })
        { IsStatic = true, CastShadows = false });

        var paint = new MeshBuilder { CurrentColor = new Color(0.95f, 0.92f, 0.8f) };
        for (int i = -30; i < 30; i++) paint.AddBox(new Vector3(i * 5f + 1.25f, 0.025f, 0f), new Vector3(2.6f, 0.01f, 0.16f));
        // Parking bay marks along the kerb.
        for (int i = -6; i <= 6; i++) paint.AddBox(new Vector3(i * 5.5f + 2.75f, 0.025f, 4.8f), new Vector3(0.12f, 0.01f, 2.2f));
        scene.Create("Road paint").AddComponent(new MeshRenderer(paint.Build("road paint"), new Material("paint")) { IsStatic = true, CastShadows = false });

        var kerb = new MeshBuilder();
        // The kerb spans z = 6 to 6.3 and the pavement 6.3 to 11.9. The pavement's top is at 0.14,
        // the height AddStreetFurniture uses for what stands on it.
        kerb.AddBox(new Vector3(0f, 0.08f, 6.15f), new Vector3(300f, 0.16f, 0.3f), new Color(0.62f, 0.62f, 0.6f));
        kerb.AddBox(new Vector3(0f, 0.07f, 9.1f), new Vector3(300f, 0.14f, 5.6f), new Color(0.74f, 0.73f, 0.7f));
        kerb.AddBox(new Vector3(0f, 0.08f, -6.15f), new Vector3(300f, 0.16f, 0.3f), new Color(0.62f, 0.62f, 0.6f));
        kerb.AddBox(new Vector3(0f, 0.07f, -8.6f), new Vector3(300f, 0.14f, 4.6f), new Color(0.74f, 0.73f, 0.7f));
        scene.Create("Pavements").AddComponent(new MeshRenderer(kerb.Build("pavements"), new Material("kerb") { Smoothness = 0.05f }) { IsStatic = true });
    }

    private static void AddShops(Scene scene)
    {
        // With texture coordinates in metres, this scale repeats the facade once per FacadeModule.
        var facade = new Material("facade") { Texture = TownTextures.Facade(), TextureScale = new Vector2(1f / TownTextures.FacadeModule), Smoothness = 0.2f };
        var rng = new Random(4);
        Color[] walls = [new(0.93f, 0.86f, 0.74f), new(0.78f, 0.84f, 0.9f), new(0.9f, 0.74f, 0.66f), new(0.84f, 0.88f, 0.78f), new(0.95f, 0.95f, 0.93f)];
        var shops = new MeshBuilder();
        float x = -70f;
        int n = 0;
        // Tests where a shop starts, not where it ends, so the last one can reach past 70, though
        // not to 87.
        while (x < 70f)
        {
            float width = 9f + (float)rng.NextDouble() * 8f;
            // Whole modules, 2 to 5 of them, so the facade is not cut off part-way up.
            float height = TownTextures.FacadeModule * (2 + rng.Next(4));
            // Each box is 0.4 m narrower than its plot, which leaves a gap between neighbours.
            // Centre 18 and depth 12 put the fronts at z = 12, just behind the pavement.
            shops.AddBox(new Vector3(x + width / 2f, height / 2f, 18f), new Vector3(width - 0.4f, height, 12f), walls[n++ % walls.Length], uvPerMetre: true);
            x += width;
        }
        scene.Create("Shops").AddComponent(new MeshRenderer(shops.Build("shops"), facade) { IsStatic = true });
    }

    /// <summary>
    /// The player's car has to stay first in the list, because its name is chosen by index 0. It
    /// stands at HeroSpot, from which CarPosition gives the camera its target.
    /// </summary>
    private static void AddCars(Scene scene)
    {
        var east = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var west = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        (int Shape, Color Paint, Vector3 Position, Quaternion Heading)[] cars =
        [
            (0, Hatchback.Paint, HeroSpot, east),
            (1, new Color(0.2f, 0.36f, 0.62f), new Vector3(-8.8f, 0f, 3.6f), east),
            (2, new Color(0.92f, 0.92f, 0.9f), new Vector3(12.5f, 0f, 3.6f), east),
            (1, new Color(0.15f, 0.15f, 0.17f), new Vector3(26f, 0f, -3.4f), west),
        ];
        var root = scene.Create("Parked cars");
        var glossy = new Material("car paint") { Smoothness = 0.7f };
        for (int i = 0; i < cars.Length; i++)
        {
            var (shape, colour, position, heading) = cars[i];
            var car = root.AddChild(i == 0 ? "Player car" : $"car {i}", position);
            car.Transform.LocalRotation = heading;
            car.AddComponent(new MeshRenderer(ParkedCarShapes.Build(shape, colour), glossy) { IsStatic = true });
        }
    }

    /// <summary>
    /// Things on the pavement stand at y = 0.14; the cones use 0 because they stand on the road.
    /// </summary>
    private static void AddStreetFurniture(Scene scene)
    {
        var root = scene.Create("Street furniture");
        var metal = new Material("street metal") { Smoothness = 0.4f };
        var lamp = PropMeshes.StreetLamp();
        foreach (float x in (ReadOnlySpan<float>)[-16f, 4f, 24f])
        {
            var o = root.AddChild("lamp", new Vector3(x, 0.14f, 7f));
            o.Transform.LocalRotation = Transform.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
            o.AddComponent(new MeshRenderer(lamp, metal) { IsStatic = true });
        }
        var foliage = new Material("foliage") { Smoothness = 0f };
        var tree = PropMeshes.Tree(3, 6.5f);
        foreach (float x in (ReadOnlySpan<float>)[-22f, -6f, 14f, 31f])
        {
            var o = root.AddChild("tree", new Vector3(x, 0.14f, 10.2f));
            // Takes x as an angle in radians, which turns each of the four copies of the mesh
            // differently.
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, x);
            o.AddComponent(new MeshRenderer(tree, foliage) { IsStatic = true });
        }
        var props = new Material("props") { Smoothness = 0.3f };
        root.AddChild("bench", new Vector3(-2.5f, 0.14f, 9.8f)).AddComponent(new MeshRenderer(PropMeshes.Bench(), props) { IsStatic = true });
        root.AddChild("bin", new Vector3(-0.6f, 0.14f, 9.6f)).AddComponent(new MeshRenderer(PropMeshes.Bin(), props) { IsStatic = true });
        root.AddChild("hydrant", new Vector3(6.8f, 0.14f, 6.9f)).AddComponent(new MeshRenderer(PropMeshes.Hydrant(), props) { IsStatic = true });
        var cone = PropMeshes.TrafficCone();
        foreach (var at in (ReadOnlySpan<Vector3>)[new(-3.6f, 0f, 1.2f), new(-4.6f, 0f, 0.4f), new(-5.6f, 0f, -0.4f)])
            root.AddChild("cone", at).AddComponent(new MeshRenderer(cone, props) { IsStatic = true });
    }
}
