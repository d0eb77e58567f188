using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Traffic;

/// <summary>
/// The root of a vehicle's own hierarchy: the object carrying the rigid body a part belongs to. Traffic cars
/// sit under their zone objects, so the scene root would lump every car of a zone together.
/// </summary>
public static class VehicleRoot
{
    public static SceneObject Of(SceneObject part)
    {
        var body = part.GetComponentInParent<RigidBody>();
        return body != null ? body.Object : part.Root;
    }

    public static SceneObject Of(Collider collider) => collider.AttachedBody?.Object ?? Of(collider.Object);
}
