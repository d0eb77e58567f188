/*
 * Puts walkers into the town's parks and plazas. Build goes through the layout's blocks, lays a
 * four-cornered path inside each suitable one and sets two walkers on it in opposite directions,
 * each moved by a WayPoints component. Figure supplies their bodies from a static cache with one
 * mesh per shirt colour, guarded by a lock. The result is a single root object that the caller
 * adds to a scene.
 */
using System.Numerics;
using Kerbside.Content.Town;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Traffic;

namespace Kerbside.Content.Traffic;

/// <summary>People strolling round the parks and squares of the town on closed paths (no physics: cars never meet them there).</summary>
public static class Pedestrians
{
    /// <summary>How far inside a block's street centre lines the path runs, metres.</summary>
    public const float PathInset = 16f;

    public const float WalkingSpeed = 1.4f;

    private static readonly Color[] Shirts =
    [
        new(0.85f, 0.25f, 0.2f), new(0.2f, 0.45f, 0.8f), new(0.95f, 0.8f, 0.25f), new(0.3f, 0.65f, 0.35f),
        new(0.9f, 0.9f, 0.88f), new(0.55f, 0.3f, 0.6f),
    ];

    /// <summary>
    /// Keyed by index into Shirts. Walkers with the same shirt share one mesh, so altering it would
    /// alter them all.
    /// </summary>
    private static readonly Dictionary<int, Mesh> Meshes = new();
    private static readonly object Gate = new();

    /// <summary>Walkers for every park and square of a town: two per block, one each way round.</summary>
    public static SceneObject Build(TownLayout layout, Func<Vector2, float> groundHeight)
    {
        var root = new SceneObject("Pedestrians");
        // Counts walkers, not blocks. Each path adds two, so n is even when a block starts and n /
        // 2 numbers the paths without gaps, even after skipped blocks.
        int n = 0;
        foreach (var block in layout.Blocks)
        {
            if (block.Kind is not (BlockKind.Park or BlockKind.Plaza)) continue;
            var min = block.Min + new Vector2(PathInset);
            var max = block.Max - new Vector2(PathInset);
            // Drops blocks whose path would be under 4 m on a side, including those where the
            // insets cross. A block must therefore span at least 16 + 16 + 4 = 36 m each way.
            if (max.X - min.X < 4f || max.Y - min.Y < 4f) continue;
            // Corners run round the rectangle in order, so neighbours in the array are joined by a
            // side and never by a diagonal. The Y of a Vector2 is the world's z.
            var corners = new[] { new Vector2(min.X, min.Y), new Vector2(max.X, min.Y), new Vector2(max.X, max.Y), new Vector2(min.X, max.Y) };
            var path = root.AddChild($"Walk {n / 2}");
            var points = new Transform[4];
            for (int i = 0; i < 4; i++) points[i] = path.AddChild($"Corner {i}", new Vector3(corners[i].X, groundHeight(corners[i]), corners[i].Y)).Transform;
            for (int dir = 0; dir < 2; dir++)
            {
                // The second walker uses the same corner transforms in the order 0, 3, 2, 1. It
                // starts at entry 2, the corner opposite the first walker, so the pair begin
                // apart.
                var list = dir == 0 ? points : [points[0], points[3], points[2], points[1]];
                var walker = root.AddChild($"Walker {n}", list[dir == 0 ? 0 : 2].Position);
                walker.AddChild("Figure").AddComponent(new MeshRenderer(Figure(n % Shirts.Length), new Material("pedestrian")));
                // The target is the entry after the starting one: 0 leads to 1, and 2 leads to 3,
                // which is corner 1 in the reversed list.
                walker.AddComponent(new WayPoints { wayPointList = list, currentWayPoint = dir == 0 ? 1 : 3, speed = WalkingSpeed });
                n++;
            }
        }
        return root;
    }

    /// <summary>A simple standing figure, about 1.75 m tall, feet at the origin, facing +z.</summary>
    private static Mesh Figure(int shirt)
    {
        // The lock covers lookup, building and storing, so two threads cannot build the same
        // figure twice or disturb the dictionary.
        lock (Gate)
        {
            if (Meshes.TryGetValue(shirt, out var mesh)) return mesh;
            var skin = new Color(0.87f, 0.7f, 0.56f);
            var trousers = new Color(0.16f, 0.18f, 0.25f);
            var b = new MeshBuilder();
            // Heights stack from the ground: legs reach 0.84, the torso spans 0.83 to 1.43 and the
            // head tops out at 1.72.
            b.AddBox(new Vector3(-0.1f, 0.42f, 0f), new Vector3(0.15f, 0.84f, 0.18f), trousers);
            b.AddBox(new Vector3(0.1f, 0.42f, 0f), new Vector3(0.15f, 0.84f, 0.18f), trousers);
            b.AddBox(new Vector3(0f, 1.13f, 0f), new Vector3(0.44f, 0.6f, 0.24f), Shirts[shirt]);
            b.AddBox(new Vector3(-0.28f, 1.1f, 0f), new Vector3(0.1f, 0.56f, 0.12f), Shirts[shirt]);
            b.AddBox(new Vector3(0.28f, 1.1f, 0f), new Vector3(0.1f, 0.56f, 0.12f), Shirts[shirt]);
            b.AddSphere(new Vector3(0f, 1.59f, 0f), 0.13f, 8, skin);
            mesh = b.Build($"pedestrian {shirt}");
            Meshes[shirt] = mesh;
            return mesh;
        }
    }
}
