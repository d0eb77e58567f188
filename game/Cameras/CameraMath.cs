using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Cameras;

/// <summary>The chase camera's arithmetic: angle smoothing, field of view by speed, view cycling, tachometer angle.</summary>
public static class CameraMath
{
    /// <summary>Where an object is drawn this frame: between its body's last two steps, by the frame's share of a step.</summary>
    public static void DrawnPose(Transform t, float alpha, out Vector3 position, out Quaternion rotation)
    {
        var world = RigidBody.InterpolatedWorld(t, alpha);
        if (!Matrix4x4.Decompose(world, out _, out rotation, out position))
        {
            position = t.Position;
            rotation = t.Rotation;
        }
    }

    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 90f;

    /// <summary>Field of view for a vehicle speed: speed / 10 + 60 degrees, limited to 60…90.</summary>
    public static float FieldOfView(float speed) => FieldOfView(speed, MinFieldOfView);

    /// <summary>Field of view for a vehicle speed from the player's field of view at rest: it widens by up to 30 degrees.</summary>
    public static float FieldOfView(float speed, float atRest) =>
        Math.Clamp(speed / 10f + atRest, atRest, atRest + (MaxFieldOfView - MinFieldOfView));

    /// <summary>The view after a switch: chase (0), viewpoint 0 (1), …, last viewpoint (count), chase again.</summary>
    public static int NextView(int current, int viewpoints)
    {
        int next = current + 1;
        return next > viewpoints ? 0 : next;
    }

    /// <summary>Tachometer needle angle in degrees for an engine speed: rpm / 20 − 175, limited to −180…90.</summary>
    public static float NeedleAngle(float motorRpm) => Math.Clamp(motorRpm / 20f - 175f, -180f, 90f);

    /// <summary>Signed shortest difference from one angle to another, in −180…180 degrees.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// A critically damped spring from <paramref name="current"/> towards <paramref name="target"/> over
    /// <paramref name="smoothTime"/> seconds; <paramref name="velocity"/> carries the spring's speed between calls.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        if (deltaTime <= 0f) return current;
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // Never overshoot the target.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = deltaTime > 0f ? (output - target) / deltaTime : 0f;
        }
        return output;
    }

    /// <summary><see cref="SmoothDamp"/> for angles in degrees: it takes the short way round.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        float wanted = current + DeltaAngle(current, target);
        return SmoothDamp(current, wanted, ref velocity, smoothTime, deltaTime);
    }
}
