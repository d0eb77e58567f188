using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Content.Course;

/// <summary>Adds the box trigger a finish zone or checkpoint gate reports arrivals through.</summary>
public static class TriggerVolume
{
    public static BoxCollider Add(SceneObject o, Vector3 center, Vector3 size) =>
        o.AddComponent(new BoxCollider { IsTrigger = true, Center = center, Size = size });
}
