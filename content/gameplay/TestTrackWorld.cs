/*
 * Lays out a flat practice world from arithmetic instead of map data and returns it as a
 * GameplayWorld. Build makes the ground first, then fills per-level arrays in one loop, where Lane
 * gives a level's start, Ahead the offset to its target and Course the gates between them. Array
 * index is level number throughout, except for the road blocks, which are shifted by three. The
 * gate lists are turned into scene objects only at the end, once the loop has filled them.
 */
using System.Numerics;
using Kerbside.Content.Level;
using Kerbside.Content.Scenes;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Content.Gameplay;

/// <summary>
/// A stand-in world on open asphalt: every level of every mode laid out in lanes, with walls to hide behind,
/// until the town takes over. Start points sit on a line across the track; each level's target lies ahead of its start.
/// </summary>
public sealed class TestTrackWorld : IGameplayWorldBuilder
{
    public const int Vehicles = 6;
    public const int LevelsPerMode = 10;
    public const float Size = 900f;

    /// <summary>Where the free mode starts, and where every vehicle waits before the level controller places it.</summary>
    public static readonly Vector3 FreeStart = new(0f, Hatchback.WheelRadius + 0.05f, -380f);

    public GameplayWorld Build(Scene scene)
    {
        BuildGround(scene);
        var points = scene.Create("Start points");

        var arrival = new SceneObject[LevelsPerMode];
        var checkpoint = new SceneObject[LevelsPerMode];
        var parking = new SceneObject[LevelsPerMode];
        var arrivalStarts = new Transform[LevelsPerMode];
        var checkpointStarts = new Transform[LevelsPerMode];
        var parkingStarts = new Transform[LevelsPerMode];
        // Entries may be null, meaning a level without gates; keeping the empty slots lets the
        // index stay the level number.
        var courses = new IReadOnlyList<GatePlacement>?[LevelsPerMode];
        var parkingCourses = new IReadOnlyList<GatePlacement>?[LevelsPerMode];
        // Seven slots serve Arrival levels 3 to 9: level i goes to slot i - 3, so level 9 fills
        // slot 6.
        var blocks = new SceneObject[7];

        for (int i = 0; i < LevelsPerMode; i++)
        {
            // Arrival lanes to the left, checkpoint lanes in the middle, parking lanes to the right.
            var a = Lane(0, i);
            arrivalStarts[i] = LevelPieces.StartPoint(points, $"Arrival start {i}", a, 0f);
            // Times are in seconds and grow with the level: level 0 gets a limit of 60 and a
            // reference of 20, level 9 gets 105 and 47.
            arrival[i] = scene.Add(LevelPieces.Level($"Arrival level {i}", a + Ahead(i), 0f, 60 + 5 * i, 20 + 3 * i));
            if (i >= 3) blocks[i - 3] = scene.Add(LevelPieces.RoadBlock($"Road block {i - 3}", a + Ahead(i) * 0.5f, 0f));

            var c = Lane(1, i);
            checkpointStarts[i] = LevelPieces.StartPoint(points, $"Checkpoint start {i}", c, 0f);
            checkpoint[i] = scene.Add(LevelPieces.Level($"Checkpoint level {i}", c + Ahead(i), 0f, 75 + 5 * i, 30 + 3 * i));
            courses[i] = Course(c, Ahead(i), 3);

            var p = Lane(2, i);
            parkingStarts[i] = LevelPieces.StartPoint(points, $"Parking start {i}", p, 0f);
            // The target is moved 8 to the side and turned by 90 degrees, so a parking level ends
            // in a turn and not straight ahead.
            parking[i] = scene.Add(LevelPieces.Level($"Parking level {i}", p + Ahead(i) + new Vector3(8f, 0f, 0f), 90f, 60 + 5 * i, 20 + 3 * i));
            if (i >= 5) parkingCourses[i] = Course(p, Ahead(i), 2);
        }

        // All the vehicles are the same hatchback under different names, and all are put at the
        // same spot.
        var cars = new SceneObject[Vehicles];
        for (int v = 0; v < Vehicles; v++)
        {
            cars[v] = Hatchback.Build($"Vehicle{v}");
            cars[v].Transform.LocalPosition = FreeStart;
            scene.Add(cars[v]);
        }

        // The mask holds just the Scenery bit, the layer BuildGround gives the walls; a wall on
        // another layer would no longer count as blocking the camera's view.
        return new GameplayWorld
        {
            Cars = cars,
            ArrivalLevels = arrival,
            CheckpointLevels = checkpoint,
            ParkingLevels = parking,
            ArrivalStarts = arrivalStarts,
            CheckpointStarts = checkpointStarts,
            ParkingStarts = parkingStarts,
            RoadBlocks = blocks,
            CheckpointCourse = CheckpointCourseBuilder.Build(scene, "Checkpoint courses", courses).Object,
            ParkingCourse = CheckpointCourseBuilder.Build(scene, "Parking courses", parkingCourses).Object,
            LineOfSightMask = 1 << GameplayLayers.Scenery,
            CameraStart = FreeStart + new Vector3(0f, 2.5f, -7f),
        };
    }

    /// <summary>
    /// Groups are 260 apart and lanes 24 apart, centred on each group. Mode 0 runs from x = -368
    /// (level 0) to -152 (level 9), mode 1 from -108 to 108 and mode 2 from 152 to 368. Changing
    /// either spacing can push a lane into the walls at -130 and 130.
    /// </summary>
    private static Vector3 Lane(int mode, int level) => new((mode - 1) * 260f + (level - 4.5f) * 24f, FreeStart.Y, -300f);

    /// <summary>
    /// The negative y cancels the height of the start, so a lane start plus this offset lands at y
    /// = 0. The distance is 90 for level 0 and 315 for level 9.
    /// </summary>
    private static Vector3 Ahead(int level) => new(0f, -FreeStart.Y, 90f + 25f * level);

    private static List<GatePlacement> Course(Vector3 start, Vector3 ahead, int gates)
    {
        var list = new List<GatePlacement>(gates);
        for (int g = 0; g < gates; g++)
        {
            // Splits the way into gates + 1 equal parts, so no gate falls on the start or the
            // target: three gates stand at 0.25, 0.5 and 0.75 of the distance, offset sideways by
            // 6, -6 and 6 to make a slalom.
            float t = (g + 1f) / (gates + 1f);
            var side = new Vector3(g % 2 == 0 ? 6f : -6f, -FreeStart.Y, 0f);
            list.Add(new GatePlacement(start + ahead * t + side, 0f));
        }
        return list;
    }

    private static void BuildGround(Scene scene)
    {
        Scenes.OpenAsphalt.Add(scene, Size, 16, fogStart: 150f, fogEnd: 650f);

        // All the dashes go into one mesh and so need a single renderer. Each row has 40 dashes, 5
        // long and 12 apart, from z = -300 to 168.
        var paint = new MeshBuilder { CurrentColor = new Color(0.95f, 0.93f, 0.85f) };
        for (int lane = -16; lane <= 16; lane++)
        {
            for (int d = 0; d < 40; d++) paint.AddBox(new Vector3(lane * 24f + 12f, 0.02f, -300f + d * 12f), new Vector3(0.2f, 0.01f, 5f));
        }
        scene.Create("Lane paint").AddComponent(new MeshRenderer(paint.Build("lane paint"), new Material("paint")) { IsStatic = true, CastShadows = false });

        // Walls between the three groups of lanes: scenery the chase camera must not look through.
        var concrete = new Material("concrete", new Color(0.72f, 0.71f, 0.68f));
        for (int w = 0; w < 2; w++)
        {
            // The walls stand at x = -130 and 130, in the gaps between the lane groups, and span z
            // = -300 to 300. The collider has the same size as the visible box.
            var wall = scene.Create($"Wall {w}", new Vector3(-130f + w * 260f, 2f, 0f));
            wall.Layer = GameplayLayers.Scenery;
            wall.AddComponent(new BoxCollider { Size = new Vector3(1f, 4f, 600f) });
            wall.AddComponent(new MeshRenderer(MeshBuilder.Box(new Vector3(1f, 4f, 600f)), concrete) { IsStatic = true });
        }
        // A row of 40 trees along z = 420, from x = -420 to 399, beyond the farthest target at z =
        // 15.
        for (int t = 0; t < 40; t++)
        {
            var tree = scene.Create($"Tree {t}", new Vector3(-420f + t * 21f, 0f, 420f));
            tree.Tag = "ioc";
            tree.AddComponent(new MeshRenderer(MeshBuilder.Tree(t), new Material("tree")) { IsStatic = true });
        }
    }
}
