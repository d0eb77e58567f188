/*
 * Builds six inward-facing planes from a view-projection matrix, then tests spheres against them
 * by signed distance.
 */
using System.Numerics;

namespace Kerbside.Desktop.Rendering;

/// <summary>The six planes of a view volume, for culling spheres and boxes.</summary>
internal struct Frustum
{
    private Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    /// <summary>From a world-to-clip matrix (row vectors, OpenGL depth −1..1).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Clip space keeps -w <= x <= w, and likewise y and z, so adding or subtracting each
        // column from the w column gives a plane that is positive inside.
        return new Frustum
        {
            _p0 = Norm(c4 + c1),
            _p1 = Norm(c4 - c1),
            _p2 = Norm(c4 + c2),
            _p3 = Norm(c4 - c2),
            _p4 = Norm(c4 + c3),
            _p5 = Norm(c4 - c3),
        };
    }

    /// <summary>
    /// Unit normals make distances comparable with a radius: (0, 0, 2, 6) becomes (0, 0, 1, 3). A
    /// near-zero normal is left undivided.
    /// </summary>
    private static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    /// <summary>
    /// A centre 1.5 outside a plane passes with radius 2 and fails with radius 1. Near corners, a
    /// sphere wholly outside can still pass.
    /// </summary>
    public readonly bool Sphere(Vector3 c, float r) =>
        Dist(_p0, c) >= -r && Dist(_p1, c) >= -r && Dist(_p2, c) >= -r &&
        Dist(_p3, c) >= -r && Dist(_p4, c) >= -r && Dist(_p5, c) >= -r;

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
