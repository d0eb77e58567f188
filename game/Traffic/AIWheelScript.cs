using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Traffic;

/// <summary>Makes a traffic car's visible wheel spin, steer and sit where its physics wheel's suspension puts it.</summary>
public class AIWheelScript : Component
{
    public WheelCollider? myWheelCollider;

    /// <summary>How far the wheel turns in a frame, in degrees.</summary>
    public static float SpinDegrees(float rpm, float dt) => dt * (rpm / 60f * 360f);

    protected override void Update()
    {
        var wheel = myWheelCollider;
        if (wheel == null) return;
        var t = Transform;
        var world = t.EulerAngles;
        bool valid = !(float.IsNaN(world.X) || float.IsNaN(world.Y) || float.IsNaN(world.Z));
        if (valid)
        {
            float degrees = SpinDegrees(wheel.Rpm, Time.DeltaTime);
            t.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f), t.LocalRotation);
        }
        var local = t.LocalEulerAngles;
        float yaw = wheel.SteerAngle - local.Z;
        if (valid && !float.IsNaN(yaw)) t.LocalEulerAngles = new Vector3(local.X, yaw, local.Z);

        // Where the physics wheel's own ground ray of the latest step left the wheel centre: no second ray.
        var wt = wheel.Transform;
        Vector3 next = wt.Position - wt.Up * wheel.CurrentExtension;
        if (!(float.IsNaN(next.X) || float.IsNaN(next.Y) || float.IsNaN(next.Z))) t.Position = next;
    }
}
