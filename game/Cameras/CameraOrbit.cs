using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Cameras;

/// <summary>
/// Orbits the camera round a target with the mouse's movement: yaw from "Mouse X", elevation from "Mouse Y" kept
/// between two limits. The target and the angles are shared by every orbit camera; without a target it stays put.
/// </summary>
public sealed class CameraOrbit : Component
{
    public static Transform? target;
    public static float x;
    public static float y;

    public float distance = 5f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;

    protected override void AfterFrame()
    {
        if (target == null) return;
        var input = Engine.Input;
        x += input.GetAxis("Mouse X") * xSpeed * distance * 0.02f;
        y -= input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = Euler.FromDegrees(new Vector3(y, x, 0f));
        Transform.Rotation = rotation;
        Transform.Position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position;
    }

    /// <summary>Brings an angle once into −360…360 and then limits it.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>Takes the scene's "Player" object as the target when none is set, and starts from its angles.</summary>
    public static void Init(Scene scene)
    {
        if (target == null)
        {
            var players = scene.FindWithTag("Player");
            if (players.Count > 0) target = players[0].Transform;
        }
        if (target == null) return;
        var e = target.EulerAngles;
        x = e.X;
        y = e.Y;
    }
}
