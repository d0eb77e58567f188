using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Content.Level;

namespace Kerbside.Content.Gameplay;

/// <summary>Builders for the pieces of a level that the stand-in world needs: level objects, road blocks and start points.</summary>
public static class LevelPieces
{
    private static readonly Material BlockPaint = new("road block", new Color(0.92f, 0.25f, 0.2f)) { Smoothness = 0.3f };

    /// <summary>
    /// A level object at its target, inactive until the level controller picks it, holding a finish zone with the
    /// level's time limit and reference time (seconds). The HUD texts are wired by the scene.
    /// </summary>
    public static SceneObject Level(string name, Vector3 target, float yaw, int timeLimit, int reference)
    {
        var level = new SceneObject(name);
        level.Transform.LocalPosition = target;
        level.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        FinishZoneBuilder.Build(level, Vector3.Zero, 0f, timeLimit / 60, timeLimit % 60, reference / 60, reference % 60);
        level.SetActive(false);
        return level;
    }

    /// <summary>A red-and-white barrier across a road, inactive until its level needs it.</summary>
    public static SceneObject RoadBlock(string name, Vector3 position, float yaw, float width = 10f)
    {
        var block = new SceneObject(name);
        block.Transform.LocalPosition = position + new Vector3(0f, 0.6f, 0f);
        block.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        block.AddComponent(new BoxCollider { Size = new Vector3(width, 1.2f, 0.6f) });
        block.AddComponent(new MeshRenderer(MeshBuilder.Box(new Vector3(width, 1.2f, 0.6f)), BlockPaint));
        block.SetActive(false);
        return block;
    }

    /// <summary>A start point: where and which way a level's vehicle starts.</summary>
    public static Transform StartPoint(SceneObject parent, string name, Vector3 position, float yaw)
    {
        var point = parent.AddChild(name, position);
        point.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return point.Transform;
    }
}
