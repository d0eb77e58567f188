using System.Numerics;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Content.Town;

/// <summary>
/// Colliders of the built town: one triangle mesh per ground surface (tagged with the surface),
/// boxes for everything solid. Upright boxes share one object per tile and tag; turned ones get their own.
/// </summary>
public static class TownPhysics
{
    public static SceneObject Build(TownGeometry geometry, float tileSize = TownBuilder.TileSize)
    {
        var root = new SceneObject("Town Colliders");
        foreach (var (tag, (positions, indices)) in geometry.Surfaces)
        {
            var o = root.AddChild($"Surface {tag}");
            o.Tag = tag;
            o.Layer = GameplayLayers.Scenery;
            var mesh = o.AddComponent<MeshCollider>();
            mesh.SetMesh([.. positions], [.. indices]);
            mesh.Friction = tag == SurfaceTags.Road ? 0.9f : 0.7f;
        }

        var groups = new Dictionary<(int, int, string), SceneObject>();
        foreach (var box in geometry.Boxes)
        {
            var size = box.Size;
            bool upright = Upright(box.Rotation, ref size);
            if (upright)
            {
                var key = ((int)MathF.Floor(box.Centre.X / tileSize), (int)MathF.Floor(box.Centre.Z / tileSize), box.Tag);
                if (!groups.TryGetValue(key, out var group))
                {
                    group = root.AddChild($"Solids {key.Item3} {key.Item1},{key.Item2}");
                    group.Tag = box.Tag;
                    group.Layer = GameplayLayers.Scenery;
                    groups[key] = group;
                }
                group.AddComponent(new BoxCollider { Center = box.Centre, Size = size, Friction = 0.5f });
            }
            else
            {
                var o = root.AddChild(box.Kind, box.Centre);
                o.Tag = box.Tag;
                o.Layer = GameplayLayers.Scenery;
                o.Transform.LocalRotation = box.Rotation;
                o.AddComponent(new BoxCollider { Size = box.Size, Friction = box.Kind == "ramp" ? 0.9f : 0.5f });
            }
        }
        return root;
    }

    /// <summary>
    /// True when a rotation is a quarter turn about y (within a few degrees); <paramref name="size"/>
    /// then becomes the box's size in world axes.
    /// </summary>
    private static bool Upright(Quaternion q, ref Vector3 size)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        if (up.Y < 0.999f) return false;
        bool alongZ = MathF.Abs(fwd.Z) > 0.995f;
        bool alongX = MathF.Abs(fwd.X) > 0.995f;
        if (!alongZ && !alongX) return false;
        if (alongX) size = new Vector3(size.Z, size.Y, size.X);
        return true;
    }
}
