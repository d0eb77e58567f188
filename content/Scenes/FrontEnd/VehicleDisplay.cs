using Kerbside.Content.Vehicles;
using Kerbside.Engine.Assets;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Cameras;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>
/// The garage's display copies: the look of a table vehicle (its meshes and materials, the paint material included)
/// without its physics, sounds or controls, tagged "Player" and turning slowly on the turntable.
/// </summary>
public static class VehicleDisplay
{
    public static ObjectTemplate[] Templates(VehicleTable table)
    {
        var templates = new ObjectTemplate[table.Count];
        for (int i = 0; i < templates.Length; i++)
        {
            var definition = table[i];
            templates[i] = new ObjectTemplate("Display" + i, () => Build(definition));
        }
        return templates;
    }

    public static SceneObject Build(VehicleDefinition definition)
    {
        // The drivable vehicle is built only to be copied from; it never enters a scene.
        var source = VehicleBuilder.Build(definition);
        // The root stands on the turntable; the vehicle's own root is at wheel-centre height above it.
        var root = new SceneObject("Display " + definition.Name) { Tag = "Player" };
        var look = CopyLook(source, "Vehicle");
        look.Transform.LocalPosition = new System.Numerics.Vector3(0f, definition.WheelRadius, 0f);
        root.Add(look);
        root.AddComponent<BIkeRotation>();
        return root;
    }

    private static SceneObject CopyLook(SceneObject source, string name)
    {
        var copy = new SceneObject(name);
        var t = source.Transform;
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Transform.LocalRotation = t.LocalRotation;
        copy.Transform.LocalScale = t.LocalScale;
        if (source.GetComponent<MeshRenderer>() is { Mesh: { } mesh, Material: { } material } renderer)
            copy.AddComponent(new MeshRenderer(mesh, material) { CastShadows = renderer.CastShadows });
        var children = source.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // Lamps and effects stay off in the showroom; only what has a mesh somewhere below is copied.
            if (children[i].GetComponentInChildren<MeshRenderer>(includeInactive: true) == null) continue;
            if (!children[i].ActiveSelf) continue;
            copy.Add(CopyLook(children[i], children[i].Name));
        }
        return copy;
    }
}
