using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Exact overlap tests for the simple shape pairs triggers meet most (box and sphere against box and sphere),
/// much cheaper than the solver's general collision search; other pairs are left to it.
/// </summary>
internal static class TriggerOverlap
{
    private struct Solid
    {
        public Vector3 Centre;
        public Vector3 X, Y, Z;       // unit axes (boxes)
        public Vector3 Half;          // half extents (boxes)
        public float Radius;          // spheres; negative for boxes
    }

    /// <summary>
    /// False when the pair is not one of the simple kinds; otherwise whether the two shapes overlap, each placed on
    /// the body given for it (its own, or for a trigger riding on another shape, the body that carries it).
    /// </summary>
    public static bool TryTest(ColliderShape a, JBody bodyA, ColliderShape b, JBody bodyB, out bool overlap)
    {
        overlap = false;
        if (!Describe(a, bodyA, out var sa) || !Describe(b, bodyB, out var sb)) return false;
        if (sa.Radius >= 0f && sb.Radius >= 0f)
        {
            float r = sa.Radius + sb.Radius;
            overlap = Vector3.DistanceSquared(sa.Centre, sb.Centre) <= r * r;
        }
        else if (sa.Radius >= 0f) overlap = SphereBox(sa, sb);
        else if (sb.Radius >= 0f) overlap = SphereBox(sb, sa);
        else overlap = BoxBox(sa, sb);
        return true;
    }

    private static bool Describe(ColliderShape shape, JBody body, out Solid s)
    {
        s = default;
        Quaternion q = body.Orientation;
        Vector3 p = body.Position;
        s.Centre = p + Vector3.Transform((Vector3)shape.Translation, q);
        switch (shape.OriginalShape)
        {
            case SphereShape sphere:
                s.Radius = sphere.Radius;
                return true;
            case BoxShape box:
                s.Radius = -1f;
                JMatrix m = shape.Transformation;
                s.X = Vector3.Transform(new Vector3(m.M11, m.M21, m.M31), q);
                s.Y = Vector3.Transform(new Vector3(m.M12, m.M22, m.M32), q);
                s.Z = Vector3.Transform(new Vector3(m.M13, m.M23, m.M33), q);
                s.Half = (Vector3)box.Size * 0.5f;
                return true;
            default:
                return false;
        }
    }

    private static bool SphereBox(in Solid sphere, in Solid box)
    {
        Vector3 d = sphere.Centre - box.Centre;
        float x = Math.Clamp(Vector3.Dot(d, box.X), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.Y), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.Z), -box.Half.Z, box.Half.Z);
        Vector3 closest = box.Centre + box.X * x + box.Y * y + box.Z * z;
        return Vector3.DistanceSquared(closest, sphere.Centre) <= sphere.Radius * sphere.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes (the 15 axes).</summary>
    private static bool BoxBox(in Solid a, in Solid b)
    {
        Span<Vector3> aa = stackalloc Vector3[3] { a.X, a.Y, a.Z };
        Span<Vector3> ba = stackalloc Vector3[3] { b.X, b.Y, b.Z };
        Span<float> ea = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> eb = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(aa[i], ba[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        }
        Vector3 d = b.Centre - a.Centre;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, aa[0]), Vector3.Dot(d, aa[1]), Vector3.Dot(d, aa[2]) };

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }
}
