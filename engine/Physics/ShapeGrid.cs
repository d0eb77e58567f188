using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Shapes filed by the ground cells (x, z) their boxes cover, so that a box search looks at the few cells it
/// covers instead of walking the whole collision tree. Cells hash into a fixed table of buckets, each bucket's
/// entries side by side with the shapes' boxes as they were filed; a search tests each entry's box against its
/// own, so sharing a bucket costs a test and never a result. Shapes over more than <see cref="MostCells"/> cells
/// (a ground plate) are kept aside and tested by every search. A shape that moves must be filed again (clear and
/// refill), or be filed with a margin and filed again once it has left it. Filling it again allocates nothing once its arrays have grown to the world's size.
/// </summary>
internal sealed class ShapeGrid
{
    /// <summary>Side of a cell, metres.</summary>
    public const float CellSize = 8f;

    private const int MostCells = 1024;

    private struct Entry
    {
        public int Shape;
        public JBoundingBox Box;
    }

    private readonly int[] _start;                   // bucket → its first entry; _start[bucket + 1] ends it
    private readonly int _mask;
    private Entry[] _entries = new Entry[256];       // by bucket once sealed
    private Entry[] _filed = new Entry[256];         // in filing order, each with its bucket in Shape's place
    private int[] _filedShape = new int[256];
    private int _count;
    private bool _sealed = true;
    private readonly List<RigidBodyShape> _shapes = new();
    private readonly List<JBoundingBox> _filedBoxes = new();   // by shape: the box it was filed with
    private readonly List<Entry> _wide = new();
    private int[] _seen = new int[256];              // shape → the search that last met it
    private int _search;

    /// <param name="buckets">Size of the bucket table, a power of two.</param>
    public ShapeGrid(int buckets)
    {
        _start = new int[buckets + 1];
        _mask = buckets - 1;
    }

    public void Clear()
    {
        _count = 0;
        _shapes.Clear();
        _filedBoxes.Clear();
        _wide.Clear();
        _sealed = false;
    }

    /// <summary>
    /// Files a shape by its box as it is now, made larger by <paramref name="margin"/> metres on every side: a search
    /// then finds it wherever it has moved within that margin (and sometimes when its box is near), until
    /// <see cref="HoldsAll"/> says it has gone further.
    /// </summary>
    public void Add(RigidBodyShape shape, float margin = 0f)
    {
        var box = shape.WorldBoundingBox;
        if (margin > 0f) box = new JBoundingBox(box.Min - new JVector(margin), box.Max + new JVector(margin));
        int index = _shapes.Count;
        _shapes.Add(shape);
        _filedBoxes.Add(box);
        if (_seen.Length < _shapes.Count) Array.Resize(ref _seen, _shapes.Count * 2);
        _seen[index] = _search;
        _sealed = false;
        if (!Cells(box, out int x0, out int z0, out int x1, out int z1) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MostCells)
        {
            _wide.Add(new Entry { Shape = index, Box = box });
            return;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (_count == _filed.Length)
                {
                    Array.Resize(ref _filed, _count * 2);
                    Array.Resize(ref _filedShape, _count * 2);
                }
                _filed[_count] = new Entry { Shape = Bucket(x, z), Box = box };
                _filedShape[_count++] = index;
            }
        }
    }

    /// <summary>True while every shape's box lies inside the box it was filed with, so the grid still finds it.</summary>
    public bool HoldsAll()
    {
        for (int i = 0; i < _shapes.Count; i++)
        {
            var box = _shapes[i].WorldBoundingBox;
            var filed = _filedBoxes[i];
            if (!(box.Min.X >= filed.Min.X && box.Min.Y >= filed.Min.Y && box.Min.Z >= filed.Min.Z
                  && box.Max.X <= filed.Max.X && box.Max.Y <= filed.Max.Y && box.Max.Z <= filed.Max.Z)) return false;
        }
        return true;
    }

    /// <summary>Lays the filed entries out bucket by bucket (a counting sort).</summary>
    private void Seal()
    {
        _sealed = true;
        Array.Clear(_start);
        for (int i = 0; i < _count; i++) _start[_filed[i].Shape + 1]++;
        for (int b = 1; b < _start.Length; b++) _start[b] += _start[b - 1];
        if (_entries.Length < _count) _entries = new Entry[_filed.Length];
        for (int i = 0; i < _count; i++)
        {
            int bucket = _filed[i].Shape;
            // _start[bucket] runs ahead while filling and ends where the next bucket starts ...
            _entries[_start[bucket]++] = new Entry { Shape = _filedShape[i], Box = _filed[i].Box };
        }
        // ... so each bucket's start is where the one before it ended.
        for (int b = _start.Length - 1; b > 0; b--) _start[b] = _start[b - 1];
        _start[0] = 0;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every filed shape whose filed box overlaps <paramref name="box"/> (each once, in
    /// no particular order): with a margin, every shape whose box overlaps it now and perhaps some near it.
    /// </summary>
    public void Query(in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        if (_shapes.Count == 0) return;
        if (!_sealed) Seal();
        int search = ++_search;
        for (int i = 0; i < _wide.Count; i++)
        {
            var e = _wide[i];
            if (!JBoundingBox.Disjoint(e.Box, box)) into.Add(_shapes[e.Shape]);
        }
        if (!Cells(box, out int x0, out int z0, out int x1, out int z1) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > Math.Max(_count, MostCells))
        {
            // A box over more cells than there are entries: every entry is tested.
            Test(0, _count, search, box, into);
            return;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int bucket = Bucket(x, z);
                Test(_start[bucket], _start[bucket + 1], search, box, into);
            }
        }
    }

    private void Test(int from, int to, int search, in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        var entries = _entries;
        var seen = _seen;
        for (int i = from; i < to; i++)
        {
            ref readonly var e = ref entries[i];
            if (JBoundingBox.Disjoint(e.Box, box) || seen[e.Shape] == search) continue;
            seen[e.Shape] = search;
            into.Add(_shapes[e.Shape]);
        }
    }

    /// <summary>The cells a box covers; false when it is too large or not finite to be filed by cell.</summary>
    private static bool Cells(in JBoundingBox box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        const float Far = 1e7f;
        if (!(box.Min.X > -Far && box.Min.Z > -Far && box.Max.X < Far && box.Max.Z < Far)) return false;
        x0 = (int)MathF.Floor(box.Min.X / CellSize);
        z0 = (int)MathF.Floor(box.Min.Z / CellSize);
        x1 = (int)MathF.Floor(box.Max.X / CellSize);
        z1 = (int)MathF.Floor(box.Max.Z / CellSize);
        return x1 >= x0 && z1 >= z0;
    }

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _mask;
}
