using System.Numerics;

namespace Kerbside.Content.Town;

/// <summary>
/// The solid parts of the built town, kept as plain shapes so the physics can be made from them:
/// boxes (buildings, kerbs, parked cars, props) and the triangles of each tagged ground surface.
/// </summary>
public sealed class TownGeometry
{
    /// <summary>Solid boxes; <c>Kind</c> says what each is (building, pavement, tree, lamp, car, prop, wall, ramp).</summary>
    public List<(Vector3 Centre, Vector3 Size, Quaternion Rotation, string Tag, string Kind)> Boxes { get; } = [];

    /// <summary>The trees' leafy crowns as upright ellipsoids: nothing collides with them, but the chase camera keeps out.</summary>
    public List<(Vector3 Centre, Vector3 Radii)> Crowns { get; } = [];

    /// <summary>Triangles of the drivable surfaces, by surface tag.</summary>
    public Dictionary<string, (List<Vector3> Positions, List<int> Indices)> Surfaces { get; } = new(StringComparer.Ordinal);

    public void AddBox(Vector3 centre, Vector3 size, string tag, string kind, Quaternion? rotation = null) =>
        Boxes.Add((centre, size, rotation ?? Quaternion.Identity, tag, kind));

    /// <summary>Adds a flat quad (corners in order) facing up to a surface.</summary>
    public void AddQuad(string tag, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (!Surfaces.TryGetValue(tag, out var s))
        {
            s = ([], []);
            Surfaces[tag] = s;
        }
        int i = s.Positions.Count;
        s.Positions.Add(a);
        s.Positions.Add(b);
        s.Positions.Add(c);
        s.Positions.Add(d);
        // Wind so the normal points up, whatever order the corners came in.
        bool up = Vector3.Cross(b - a, c - a).Y > 0f;
        if (up) s.Indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        else s.Indices.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
    }

    /// <summary>Adds a triangle of a surface (for ramps); normal given by the winding.</summary>
    public void AddTriangle(string tag, Vector3 a, Vector3 b, Vector3 c)
    {
        if (!Surfaces.TryGetValue(tag, out var s))
        {
            s = ([], []);
            Surfaces[tag] = s;
        }
        int i = s.Positions.Count;
        s.Positions.Add(a);
        s.Positions.Add(b);
        s.Positions.Add(c);
        s.Indices.AddRange([i, i + 1, i + 2]);
    }
}
