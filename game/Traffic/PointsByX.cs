using System.Numerics;

namespace Kerbside.Game.Traffic;

/// <summary>
/// Numbered points kept in order of their x, for finding the few within a band of x quickly and handing them
/// over in the order of their numbers, as a search through all of them would meet them. A point or a band that is
/// not finite finds everything, as the distance tests of such a search would let it through.
/// </summary>
internal sealed class PointsByX
{
    private float[] _xs = [];
    private int[] _ids = [];
    private int _count;
    private int _points;
    private ulong[] _found = [];
    private readonly List<int> _unplaced = [];    // points whose x is not finite: always found

    /// <summary>Starts a new set of points numbered 0 to <paramref name="points"/> − 1.</summary>
    public void Begin(int points)
    {
        if (_xs.Length < points)
        {
            _xs = new float[points];
            _ids = new int[points];
        }
        int words = (points + 63) / 64;
        if (_found.Length < words) _found = new ulong[words];
        _count = 0;
        _points = points;
        _unplaced.Clear();
        _unplaced.EnsureCapacity(points);
    }

    public void Add(int id, float x)
    {
        if (!float.IsFinite(x))
        {
            _unplaced.Add(id);
            return;
        }
        _xs[_count] = x;
        _ids[_count++] = id;
    }

    /// <summary>Puts the points in order; call once after the last <see cref="Add"/>.</summary>
    public void Sort() => Array.Sort(_xs, _ids, 0, _count);

    /// <summary>
    /// Marks the points with x in [<paramref name="min"/>, <paramref name="max"/>] (and those with no finite x);
    /// with a band that is not finite, every point. Walk them with <see cref="Next"/> from −1.
    /// </summary>
    public void Find(float min, float max)
    {
        int words = (_points + 63) / 64;
        Array.Clear(_found, 0, words);
        if (!float.IsFinite(min) || !float.IsFinite(max))
        {
            for (int id = 0; id < _points; id++) _found[id >> 6] |= 1ul << id;
            return;
        }
        for (int i = 0; i < _unplaced.Count; i++) _found[_unplaced[i] >> 6] |= 1ul << _unplaced[i];
        int from = LowerBound(min);
        for (int i = from; i < _count && _xs[i] <= max; i++) _found[_ids[i] >> 6] |= 1ul << _ids[i];
    }

    /// <summary>The next marked point after <paramref name="after"/>, in order of numbers, or −1.</summary>
    public int Next(int after)
    {
        int id = after + 1;
        int word = id >> 6;
        int words = (_points + 63) / 64;
        if (word >= words) return -1;
        ulong bits = _found[word] & (~0ul << (id & 63));
        while (bits == 0)
        {
            if (++word >= words) return -1;
            bits = _found[word];
        }
        return (word << 6) + BitOperations.TrailingZeroCount(bits);
    }

    private int LowerBound(float x)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_xs[mid] < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
