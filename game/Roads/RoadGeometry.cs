using System.Numerics;

namespace Kerbside.Game.Roads;

/// <summary>Plane geometry of the town's ground: headings in degrees, positive turning right (+z towards +x).</summary>
public static class RoadGeometry
{
    /// <summary>Unit vector to the right of direction <paramref name="d"/> on the ground plane.</summary>
    public static Vector2 Right(Vector2 d) => new(d.Y, -d.X);

    /// <summary>Heading in degrees [0, 360) of a direction on the ground plane; 0 faces +z.</summary>
    public static float Heading(Vector2 d)
    {
        float deg = MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
        return deg < 0f ? deg + 360f : deg;
    }

    /// <summary>Unit direction of a heading in degrees.</summary>
    public static Vector2 Direction(float headingDegrees)
    {
        float r = headingDegrees * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>Signed difference b − a wrapped into (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Distance from p to the segment a–b, with the parameter of the nearest point (0 at a, 1 at b).</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
