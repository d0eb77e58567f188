using System.Numerics;
using Kerbside.Content.Props;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;

namespace Kerbside.Content.Course;

/// <summary>Roadside props the player can knock over: traffic cones, road barriers and litter bins, each a light rigid body.</summary>
public static class KnockOverPropBuilder
{
    private static readonly object Gate = new();
    private static Mesh? _cone, _barrier, _bin;
    private static Material? _material;

    /// <summary>Builds one prop under <paramref name="parent"/> at a local position, turned <paramref name="yaw"/> degrees.</summary>
    public static BrakableItems Build(SceneObject parent, PropKind kind, Vector3 localPosition, float yaw = 0f)
    {
        EnsureAssets();
        var (mesh, name, size, mass) = kind switch
        {
            PropKind.Cone => (_cone!, "Traffic Cone", new Vector3(0.42f, 0.7f, 0.42f), 3f),
            PropKind.Barrier => (_barrier!, "Road Barrier", new Vector3(1.9f, 1f, 0.6f), 14f),
            _ => (_bin!, "Litter Bin", new Vector3(0.6f, 0.9f, 0.6f), 10f),
        };
        var prop = parent.AddChild(name, localPosition);
        prop.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f);
        prop.AddComponent(new MeshRenderer(mesh, _material!));
        prop.AddComponent(new BoxCollider { Center = new Vector3(0f, size.Y / 2f, 0f), Size = size, Friction = 0.7f });
        prop.AddComponent(new RigidBody { Mass = mass, AngularDrag = 0.2f });
        return prop.AddComponent<BrakableItems>();
    }

    /// <summary>A row of props along a local direction, <paramref name="spacing"/> metres apart.</summary>
    public static void Row(SceneObject parent, PropKind kind, Vector3 start, Vector3 direction, int count, float spacing, float yaw = 0f)
    {
        var step = Vector3.Normalize(direction) * spacing;
        for (int i = 0; i < count; i++) Build(parent, kind, start + step * i, yaw);
    }

    private static void EnsureAssets()
    {
        lock (Gate)
        {
            if (_cone != null) return;
            _cone = PropMeshes.TrafficCone();
            _barrier = PropMeshes.Barrier();
            _bin = PropMeshes.Bin();
            _material = new Material("street props") { Smoothness = 0.3f };
        }
    }
}
