using System.Numerics;

namespace Kerbside.Engine.Objects;

/// <summary>Conversions between quaternions and Euler angles in degrees: roll about z, then pitch about x, then yaw about y.</summary>
public static class Euler
{
    private const float ToRad = MathF.PI / 180f;
    private const float ToDeg = 180f / MathF.PI;

    public static Quaternion FromDegrees(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * ToRad, degrees.X * ToRad, degrees.Z * ToRad);

    public static Quaternion FromDegrees(float x, float y, float z) => FromDegrees(new Vector3(x, y, z));

    public static Vector3 ToDegrees(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float yaw;
        float roll;
        if (MathF.Abs(f.Y) > 0.9999f)
        {
            // Looking straight up or down: fold roll into yaw.
            var r = Vector3.Transform(Vector3.UnitX, q);
            yaw = MathF.Atan2(-r.Z, r.X);
            roll = 0f;
        }
        else
        {
            yaw = MathF.Atan2(f.X, f.Z);
            var noRoll = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
            var u = Vector3.Transform(Vector3.Transform(Vector3.UnitY, q), Quaternion.Inverse(noRoll));
            roll = MathF.Atan2(-u.X, u.Y);
        }
        return new Vector3(Wrap(pitch * ToDeg), Wrap(yaw * ToDeg), Wrap(roll * ToDeg));
    }

    /// <summary>An angle in degrees folded into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        if (d >= 359.9995f) d = 0f;
        return d;
    }

    /// <summary>An angle in degrees folded into (-180, 180].</summary>
    public static float Signed(float degrees)
    {
        float d = Wrap(degrees);
        return d > 180f ? d - 360f : d;
    }
}
