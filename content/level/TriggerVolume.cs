using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Content.Level;

/// <summary>Adds the box trigger a finish zone or checkpoint gate reports arrivals through.</summary>
public static class TriggerVolume
{
    public static void Add(SceneObject o, Vector3 center, Vector3 size)
    {
    }
}
