using System.Numerics;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Levels;

/// <summary>
/// The way to a level's target: the route the autopilot would drive (round the level's closed road), painted
/// as a thin line along the lane for the driver's view and as a broad band that only the minimap draws; and
/// road blocks marked for the minimap and, from afar, by a tall sign.
/// </summary>
public static class RouteGuideBuilder
{
    /// <summary>Width of the line on the road and of the band on the map, metres.</summary>
    public const float RoadWidth = 0.5f, MapWidth = 7f;

    public static readonly Color RouteColor = new(0.15f, 0.75f, 1f);
    public static readonly Color BlockColor = new(0.95f, 0.15f, 0.1f);

    /// <summary>
    /// Adds the way to the target of <paramref name="layout"/> under <paramref name="level"/> (shown with the level),
    /// planned from the level's start; nothing when the target cannot be reached from there.
    /// </summary>
    public static SceneObject? AddRoute(SceneObject level, LevelLayout layout, RoadGraph graph, float ground)
    {
        var line = new MeshRenderer(RouteRibbon.Create("route line", 2),
            new Material("route line", RouteColor) { Unlit = true, Transparent = true, Color = RouteColor with { A = 0.75f } }) { CastShadows = false };
        var band = new MeshRenderer(RouteRibbon.Create("route band", 2), new Material("route band", RouteColor) { Unlit = true }) { CastShadows = false };
        var route = new RouteGuide
        {
            graph = graph,
            targets = layout.Targets(),
            blocks = layout.Blocks,
            finalPoint = layout.Bay?.Centre,
            finalFacing = layout.BayFacing,
            ground = ground,
            roadWidth = RoadWidth,
            mapWidth = MapWidth,
            roadLine = line,
            mapBand = band,
        };
        if (!route.PlanFrom(layout.Start.Directed)) return null;
        var guide = level.AddChild("Route");
        guide.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        guide.AddComponent(route);
        guide.AddChild("On the road").AddComponent(line);
        var onMap = guide.AddChild("On the map");
        onMap.Layer = GameplayLayers.MapOnly;
        onMap.AddComponent(band);
        return guide;
    }

    /// <summary>A red disc the minimap shows over a road block, and a tall red and white sign above it.</summary>
    public static void MarkRoadBlock(SceneObject block, float width)
    {
        var mark = block.AddChild("Map mark", new Vector3(0f, 0.4f, 0f));
        mark.Layer = GameplayLayers.MapOnly;
        var disc = new MeshBuilder { CurrentColor = BlockColor };
        disc.AddCylinder(Vector3.Zero, 8f, 0.1f, 24);
        mark.AddComponent(new MeshRenderer(disc.Build("road block mark"), new Material("road block mark", BlockColor) { Unlit = true }) { CastShadows = false });

        var sign = new MeshBuilder { CurrentColor = new Color(0.85f, 0.85f, 0.85f) };
        float half = width * 0.5f;
        sign.AddBox(new Vector3(-half, 2.2f, 0f), new Vector3(0.15f, 4.4f, 0.15f));
        sign.AddBox(new Vector3(half, 2.2f, 0f), new Vector3(0.15f, 4.4f, 0.15f));
        for (int k = 0; k < 5; k++)
        {
            sign.CurrentColor = k % 2 == 0 ? BlockColor : Color.White;
            float x = -half + (k + 0.5f) * (width / 5f);
            sign.AddBox(new Vector3(x, 3.8f, 0f), new Vector3(width / 5f, 1f, 0.12f));
        }
        block.AddChild("Closed sign").AddComponent(new MeshRenderer(sign.Build("road closed sign"),
            new Material("road closed sign") { Emission = new Color(0.35f, 0.05f, 0.03f) }));
    }
}
