/*
 * Lays out a crossroads on grass in code, with lighting, scenery, a physics drop, particles, an
 * orbiting camera and a menu. Register hands the engine a callback that runs Build with the
 * default crate count, and Build calls the private helpers, which share nothing but the scene they
 * add roots to. The menu comes last because it takes the camera's object. Crates and trees are
 * scattered from fixed random seeds, so the order of the random draws is part of the layout.
 */
using System.Numerics;
using Kerbside.Content.Props;
using Kerbside.Content.Sounds;
using Kerbside.Content.Town;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Content.Scenes.Demo;

/// <summary>The renderer's show scene (build index 2): a lit square of crates, trees and lamps, a falling block, smoke.</summary>
public static class DemoScene
{
    public const int BuildIndex = 2;

    public const int DefaultBoxCount = 300;

    /// <summary>
    /// The root objects that dress the scene up as a show piece — trees, street lamps with their lights, smoke and fire,
    /// and the UI menu with its minimap — around its core of lit ground and roads, crates, a falling block and music.
    /// </summary>
    public static readonly string[] ShowcaseObjects = ["Trees", "Lamps", "Smoke", DemoMenu.CanvasName];

    public static void Register(GameEngine engine) =>
        engine.Scenes.Register(BuildIndex, "demo", scene => Build(scene, DefaultBoxCount));

    /// <summary>Builds the scene with a given number of crates (the render bench uses thousands).</summary>
    public static void Build(Scene scene, int boxCount)
    {
        var lighting = scene.Create("Lighting").AddComponent<SceneLighting>();
        lighting.FogStart = 50f;
        lighting.FogEnd = 260f;

        var sun = scene.Create("Sun");
        // Direction, colour and intensity are copied from the lighting component once, here; a
        // later change to its sun values does not reach this light through this code.
        sun.Transform.LocalRotation = Transform.LookRotation(lighting.SunDirection, Vector3.UnitY);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = lighting.SunColor, Intensity = lighting.SunIntensity, CastShadows = true });

        // Kept in a variable because the collider is added to it further down. AddGrass adds none
        // itself, so the front end's backdrop can use the same grass without physics.
        var ground = AddGrass(scene, "Ground");

        var asphalt = new Material("asphalt") { Texture = SurfaceTextures.Asphalt(), Smoothness = 0.1f };
        var roads = new MeshBuilder();
        roads.AddBox(new Vector3(0f, 0.01f, 0f), new Vector3(10f, 0.02f, 400f), uvPerMetre: true);
        // The second road sits 2 mm higher, its top at 0.022 against 0.02, so the two surfaces do
        // not flicker where they cross.
        roads.AddBox(new Vector3(0f, 0.012f, 0f), new Vector3(400f, 0.02f, 10f), uvPerMetre: true);
        scene.Create("Roads").AddComponent(new MeshRenderer(roads.Build("roads", withColors: false), asphalt) { IsStatic = true, CastShadows = false });

        var lines = new MeshBuilder { CurrentColor = new Color(0.95f, 0.92f, 0.8f) };
        // 80 dashes for each road, one every 5 m, centred from -198.75 to 196.25, which keeps them
        // on the 400 m strips.
        for (int i = -40; i < 40; i++)
        {
            lines.AddBox(new Vector3(0f, 0.025f, i * 5f + 1.25f), new Vector3(0.18f, 0.01f, 2.2f));
            lines.AddBox(new Vector3(i * 5f + 1.25f, 0.026f, 0f), new Vector3(2.2f, 0.01f, 0.18f));
        }
        scene.Create("Road lines").AddComponent(new MeshRenderer(lines.Build("road lines"), new Material("paint")) { IsStatic = true, CastShadows = false });

        AddCrates(scene, boxCount);
        AddTrees(scene);
        AddLamps(scene);

        // A centre of -0.5 with a height of 1 puts the collider's top at 0, level with the grass
        // the bodies seem to land on.
        ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f), Center = new Vector3(0f, -0.5f, 0f), Friction = 0.7f });
        AddFallingBlock(scene);

        var chimney = scene.Create("Smoke", new Vector3(-9f, 0.5f, 14f));
        // The look direction is straight up, so UnitZ serves as the up hint: UnitY would be
        // parallel to it and leave the roll undefined.
        chimney.Transform.LocalRotation = Transform.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        chimney.AddComponent(new ParticleSystem
        {
            EmissionRate = 14f, StartColor = new Color(0.85f, 0.85f, 0.85f, 0.55f), StartSize = 0.8f, EndSizeScale = 4f,
            StartLifetime = 4f, StartSpeed = 2.2f, ConeAngle = 12f, GravityModifier = -0.05f, VelocityKeptPerSecond = 0.6f,
        });
        // Fire and glow are children, so they inherit the upward turn and belong to the "Smoke"
        // root listed in ShowcaseObjects.
        var fire = chimney.AddChild("Fire");
        fire.AddComponent(new ParticleSystem
        {
            EmissionRate = 30f, StartColor = new Color(1f, 0.55f, 0.15f, 0.9f), StartSize = 0.5f, EndSizeScale = 0.2f,
            StartLifetime = 0.7f, StartSpeed = 1.5f, ConeAngle = 18f, Additive = true,
        });
        var glow = chimney.AddChild("Glow", new Vector3(0f, 0f, 0.6f));
        glow.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.55f, 0.2f), Intensity = 3f, Range = 9f });

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { FieldOfView = 55f, FarClipPlane = 600f });
        cam.AddComponent<AudioListener>();
        cam.AddComponent(new AudioSource { Clip = GameSounds.Get(GameSounds.MenuMusic), Loop = true, Volume = 0.5f, PlayOnAwake = true, Channel = AudioChannel.Music });
        // The circle runs from z = -28 to z = 40. AddTrees keeps a ring clear around the same
        // centre with constants of its own, so a new centre or radius has to be matched there.
        cam.AddComponent(new DemoOrbit { Center = new Vector3(0f, 0f, 6f), Radius = 34f, Height = 13f });
        DemoMenu.Build(scene, cam);
    }

    /// <summary>A 400 m square of textured grass at ground level, drawn as static scenery.</summary>
    public static SceneObject AddGrass(Scene scene, string name)
    {
        var grass = scene.Create(name);
        grass.AddComponent(new MeshRenderer(MeshBuilder.Plane(400f, 400f, 8, 1f / 4f), new Material("grass") { Texture = SurfaceTextures.Grass(), Smoothness = 0f })
        { IsStatic = true, CastShadows = false });
        return grass;
    }

    /// <summary>A heavy block dropped from a height onto a stack of light crates, again every few seconds.</summary>
    private static void AddFallingBlock(Scene scene)
    {
        var root = scene.Create("Falling block");
        var dropper = root.AddComponent<DemoDropper>();
        var crate = new Material("stack crate") { Texture = SurfaceTextures.Crate(), Smoothness = 0.1f };
        var cube = MeshBuilder.Cube();
        for (int i = 0; i < 6; i++)
        {
            // A pyramid of three, two and one: i = 0 to 2 gives row 0, 3 and 4 give row 1, 5 gives
            // row 2.
            int row = i < 3 ? 0 : i < 5 ? 1 : 2;
            // A spacing of 1.05 leaves 5 cm between the 1 m colliders. Row 0 gets x = -1.05, 0 and
            // 1.05; row 1 gets -0.525 and 0.525, each over a gap in the row below.
            float x = row switch { 0 => (i - 1) * 1.05f, 1 => (i - 3.5f) * 1.05f, _ => 0f };
            var box = scene.Create($"stacked crate {i}", new Vector3(4f + x, 0.5f + row * 1.0f, 10f));
            // Not marked static, unlike the scattered crates, because its rigid body moves it.
            box.AddComponent(new MeshRenderer(cube, crate));
            box.AddComponent(new BoxCollider { Size = Vector3.One, Friction = 0.6f });
            dropper.Track(box.AddComponent(new RigidBody { Mass = 20f }));
        }
        // Starts 0.3 m and 0.2 m off the stack's middle and tilted, so it strikes unevenly. Its
        // mass of 200 exceeds that of the six crates together, 6 × 20 = 120.
        var block = scene.Create("Falling block body", new Vector3(4.3f, 14f, 10.2f));
        block.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0.2f);
        block.AddComponent(new MeshRenderer(MeshBuilder.Box(new Vector3(1.6f, 1.6f, 1.6f)), new Material("falling", new Color(0.95f, 0.75f, 0.1f)) { Smoothness = 0.6f }));
        // The size repeats the mesh's 1.6 m; the two have to change together.
        block.AddComponent(new BoxCollider { Size = new Vector3(1.6f), Friction = 0.5f, Bounciness = 0.2f });
        dropper.Track(block.AddComponent(new RigidBody { Mass = 200f }));
    }

    /// <summary>
    /// Draws random spots and rejects those near the roads until count crates stand. The cap of 20
    /// attempts per crate ends the loop even when many spots are rejected, so fewer than count is
    /// possible; a count of 0 leaves just the empty root. An extra random draw anywhere in the loop
    /// changes the rest of the layout.
    /// </summary>
    private static void AddCrates(Scene scene, int count)
    {
        var rng = new Random(7);
        var unit = MeshBuilder.Cube();
        Material[] mats =
        [
            new("crate") { Texture = SurfaceTextures.Crate(), Smoothness = 0.1f },
            new("brick", new Color(0.72f, 0.36f, 0.27f)),
            new("stone", new Color(0.7f, 0.7f, 0.68f)),
            new("teal", new Color(0.2f, 0.55f, 0.6f)) { Smoothness = 0.5f },
        ];
        var root = scene.Create("Crates");
        int placed = 0;
        // Blocks in the four quarters between the roads, stacked up to a few high.
        for (int attempt = 0; placed < count && attempt < count * 20; attempt++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * 90f, z = (float)(rng.NextDouble() * 2 - 1) * 90f;
            // Keeps centres 8 m from the middle of both roads. The largest crate, just under 2.5 m
            // wide, reaches less than 1.8 m from its centre however it is turned, so it stays off
            // the roads' 5 m half-width.
            if (MathF.Abs(x) < 8f || MathF.Abs(z) < 8f) continue;
            float s = 1f + (float)rng.NextDouble() * 1.5f;
            // Stacks get lower with distance: at 20 m the bound is 4, giving 1 to 4 crates; at 65
            // m it is 2, giving 1 or 2; from 90 m on it is 1. Max covers the far corners, where 4
            // - 4 would make it 0.
            int stack = 1 + rng.Next(Math.Max(1, 4 - (int)(MathF.Sqrt(x * x + z * z) / 30f)));
            // Testing placed here as well cuts the last stack short instead of exceeding count.
            for (int k = 0; k < stack && placed < count; k++, placed++)
            {
                // Half a crate up, then one full size per layer: s = 2 gives y = 1, 3, 5.
                var box = root.AddChild($"crate {placed}", new Vector3(x, s * (k + 0.5f), z));
                box.Transform.LocalScale = new Vector3(s);
                box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 6.28f);
                box.AddComponent(new MeshRenderer(unit, mats[rng.Next(mats.Length)]) { IsStatic = true });
            }
        }
    }

    /// <summary>
    /// Makes 80 tries and drops those that land in the camera's ring, so fewer trees may stand and
    /// their numbers may have gaps.
    /// </summary>
    private static void AddTrees(Scene scene)
    {
        var rng = new Random(11);
        var tree = PropMeshes.Tree(1, 7f);
        var pine = PropMeshes.Pine(2, 9f);
        var white = new Material("foliage") { Smoothness = 0f };
        var root = scene.Create("Trees");
        for (int i = 0; i < 80; i++)
        {
            float side = rng.Next(2) == 0 ? -1f : 1f;
            bool alongZ = rng.Next(2) == 0;
            float along = (float)(rng.NextDouble() * 2 - 1) * 120f;
            // Gives 7.5 to 10.5 m from the middle of the road being lined, whose edge is at 5 m.
            float off = side * (7.5f + (float)rng.NextDouble() * 3f);
            var pos = alongZ ? new Vector3(off, 0f, along) : new Vector3(along, 0f, off);
            if (MathF.Abs(pos.X) < 6f && MathF.Abs(pos.Z) < 6f) continue;
            // Keep the camera's circle clear so no trunk fills the view.
            float fromCentre = Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(0f, 6f));
            // The 34 m orbit lies inside this ring, with 19 m to spare inwards and 12 m outwards.
            if (fromCentre is > 15f and < 46f) continue;
            var t = root.AddChild($"tree {i}", pos);
            t.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 6.28f);
            t.Transform.LocalScale = new Vector3(0.8f + 0.4f * (float)rng.NextDouble());
            t.AddComponent(new MeshRenderer(i % 3 == 0 ? pine : tree, white) { IsStatic = true });
        }
    }

    /// <summary>
    /// Places lamps at 45, 135, 225 and 315 degrees, one in each corner of the crossing: 8 m × sin
    /// 45° is about 5.66, just beyond the road edges at 5.
    /// </summary>
    private static void AddLamps(Scene scene)
    {
        var lamp = PropMeshes.StreetLamp();
        var mat = new Material("lamp") { Smoothness = 0.4f };
        var root = scene.Create("Lamps");
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f + MathF.PI / 4f;
            var pos = new Vector3(MathF.Sin(a) * 8f, 0f, MathF.Cos(a) * 8f);
            var o = root.AddChild($"lamp {i}", pos);
            // Turns each lamp towards the crossing. The normalisation is defined because pos has
            // length 8, not zero.
            o.Transform.LocalRotation = Transform.LookRotation(-Vector3.Normalize(pos), Vector3.UnitY);
            o.AddComponent(new MeshRenderer(lamp, mat) { IsStatic = true });
            // The offset is local and turns with the lamp, so one value serves all four.
            var light = o.AddChild("light", new Vector3(0f, 5.6f, 1.2f));
            light.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.85f, 0.6f), Intensity = 2f, Range = 12f });
        }
    }
}
