using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>
/// The pointers the UI sees this frame: finger id, screen position, down. Filled from the engine's input at the start of routing.
/// </summary>
internal sealed class PointerFeed
{
    public const int Capacity = 10;

    private readonly int[] _ids = new int[Capacity];
    private readonly Vector2[] _positions = new Vector2[Capacity];
    private readonly bool[] _down = new bool[Capacity];
    private int _count;

    public int Count => _count;

    public int IdAt(int i) => _ids[i];

    public Vector2 PositionAt(int i) => _positions[i];

    public bool DownAt(int i) => _down[i];

    public void Set(int id, Vector2 position, bool down)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            if (_count == Capacity) return;
            i = _count++;
            _ids[i] = id;
        }
        _positions[i] = position;
        _down[i] = down;
    }

    /// <summary>The pointer leaves (a finger lifted off the glass, the mouse left the window).</summary>
    public void Remove(int id)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        _count--;
        _ids[i] = _ids[_count];
        _positions[i] = _positions[_count];
        _down[i] = _down[_count];
    }

    public void Clear() => _count = 0;

    public int IndexOf(int id)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_ids[i] == id) return i;
        }
        return -1;
    }
}
