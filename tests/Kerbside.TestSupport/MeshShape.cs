using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.TestSupport;

/// <summary>Checks on a built mesh's shape: how its faces are wound and how much it encloses.</summary>
public static class MeshShape
{
    /// <summary>Sum of signed tetrahedron volumes: positive exactly when every face is wound to face outwards.</summary>
    public static float SignedVolume(Mesh m)
    {
        float v = 0f;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b - a, c - a)) / 6f;
        }
        return v;
    }

    /// <summary>Faces with an area, and how many of them are wound against their vertices' normals.</summary>
    public static (int Faces, int AgainstNormals) Winding(Mesh mesh)
    {
        int disagree = 0, faces = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int ia = mesh.Indices[t], ib = mesh.Indices[t + 1], ic = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Positions[ib] - mesh.Positions[ia], mesh.Positions[ic] - mesh.Positions[ia]);
            if (face.LengthSquared() < 1e-10f) continue;
            faces++;
            if (Vector3.Dot(face, mesh.Normals[ia] + mesh.Normals[ib] + mesh.Normals[ic]) <= 0f) disagree++;
        }
        return (faces, disagree);
    }

    /// <summary>
    /// What is wrong with a closed shape, or null: it must pass the mesh's own checks, have unit normals and
    /// faces, every face wound the way its normals point, and enclose a positive volume (not inside out).
    /// </summary>
    public static string? ClosedShapeFault(Mesh mesh)
    {
        try { mesh.Validate(); }
        catch (InvalidOperationException e) { return e.Message; }
        foreach (var n in mesh.Normals)
        {
            if (MathF.Abs(n.Length() - 1f) > 0.01f) return $"a normal of length {n.Length()}";
        }
        var (faces, againstNormals) = Winding(mesh);
        if (faces == 0) return "no faces";
        if (againstNormals > 0) return $"{againstNormals} of {faces} faces wound against their normals";
        return SignedVolume(mesh) > 0f ? null : "inside out";
    }
}
