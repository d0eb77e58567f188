using System.Numerics;

namespace Kerbside.Game.Cameras;

/// <summary>
/// The leafy crowns of the town's trees as upright ellipsoids, for the chase camera: they have no colliders (the car
/// drives under them), yet a camera inside one sees nothing but leaves. Kept in a grid of square cells so that a
/// look along the camera's few metres of sight reads only the crowns near it; nothing is allocated once built.
/// </summary>
public sealed class CrownVolumes
{
    /// <summary>Side of a grid cell, metres.</summary>
    public const float CellSize = 16f;

    private readonly Vector3[] _centres;
    private readonly Vector3[] _radii;
    private readonly int[] _cellStart;   // first entry of each cell in _entries, one more at the end
    private readonly int[] _entries;     // crown indices, cell by cell
    private readonly float _minX, _minZ;
    private readonly int _columns, _rows;
    private readonly float _reach;       // the widest crown's horizontal radius

    public CrownVolumes(IReadOnlyList<(Vector3 Centre, Vector3 Radii)> crowns)
    {
        int n = crowns.Count;
        _centres = new Vector3[n];
        _radii = new Vector3[n];
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            _centres[i] = crowns[i].Centre;
            _radii[i] = Vector3.Max(crowns[i].Radii, new Vector3(0.01f));
            minX = MathF.Min(minX, _centres[i].X);
            minZ = MathF.Min(minZ, _centres[i].Z);
            maxX = MathF.Max(maxX, _centres[i].X);
            maxZ = MathF.Max(maxZ, _centres[i].Z);
            _reach = MathF.Max(_reach, MathF.Max(_radii[i].X, _radii[i].Z));
        }
        if (n == 0) minX = minZ = maxX = maxZ = 0f;
        _minX = minX;
        _minZ = minZ;
        _columns = (int)((maxX - minX) / CellSize) + 1;
        _rows = (int)((maxZ - minZ) / CellSize) + 1;
        _cellStart = new int[_columns * _rows + 1];
        for (int i = 0; i < n; i++) _cellStart[CellOf(_centres[i]) + 1]++;
        for (int c = 0; c < _columns * _rows; c++) _cellStart[c + 1] += _cellStart[c];
        _entries = new int[n];
        var fill = new int[_columns * _rows];
        for (int i = 0; i < n; i++)
        {
            int c = CellOf(_centres[i]);
            _entries[_cellStart[c] + fill[c]++] = i;
        }
    }

    public int Count => _centres.Length;

    /// <summary>Centre of crown <paramref name="i"/>.</summary>
    public Vector3 Centre(int i) => _centres[i];

    /// <summary>
    /// How far from <paramref name="origin"/> along <paramref name="direction"/> (a unit vector) the view stays out of
    /// every crown, up to <paramref name="distance"/>, keeping <paramref name="margin"/> short of the first crown it
    /// would enter. A crown that already holds the origin is looked through.
    /// </summary>
    public float ClearDistance(Vector3 origin, Vector3 direction, float distance, float margin)
    {
        if (_centres.Length == 0 || distance <= 0f) return distance;
        var end = origin + direction * distance;
        float reach = _reach;
        int c0 = Column(MathF.Min(origin.X, end.X) - reach), c1 = Column(MathF.Max(origin.X, end.X) + reach);
        int r0 = Row(MathF.Min(origin.Z, end.Z) - reach), r1 = Row(MathF.Max(origin.Z, end.Z) + reach);
        float clear = distance;
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                int cell = r * _columns + c;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    int i = _entries[k];
                    float t = Entry(origin, direction, _centres[i], _radii[i]);
                    if (t >= 0f && t < clear + margin) clear = MathF.Max(0f, t - margin);
                }
            }
        }
        return clear;
    }

    /// <summary>Whether a point lies inside any crown.</summary>
    public bool Contains(Vector3 point)
    {
        if (_centres.Length == 0) return false;
        int c0 = Column(point.X - _reach), c1 = Column(point.X + _reach);
        int r0 = Row(point.Z - _reach), r1 = Row(point.Z + _reach);
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                int cell = r * _columns + c;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    int i = _entries[k];
                    var p = (point - _centres[i]) / _radii[i];
                    if (p.LengthSquared() < 1f) return true;
                }
            }
        }
        return false;
    }

    /// <summary>Where a ray first enters an ellipsoid, or −1 when it misses it or starts inside it.</summary>
    private static float Entry(Vector3 origin, Vector3 direction, Vector3 centre, Vector3 radii)
    {
        var o = (origin - centre) / radii;
        var d = direction / radii;
        float a = Vector3.Dot(d, d);
        float b = Vector3.Dot(o, d);
        float c = Vector3.Dot(o, o) - 1f;
        if (c <= 0f || b >= 0f) return -1f;   // inside it, or heading away
        float disc = b * b - a * c;
        if (disc < 0f) return -1f;
        return (-b - MathF.Sqrt(disc)) / a;
    }

    private int CellOf(Vector3 p) => Row(p.Z) * _columns + Column(p.X);

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _minX) / CellSize), 0, _columns - 1);

    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - _minZ) / CellSize), 0, _rows - 1);
}
