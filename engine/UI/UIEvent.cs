namespace Kerbside.Engine.UI;

/// <summary>A list of listeners that code adds to a widget; raising it calls each in the order added, without allocating.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private readonly List<Action> _snapshot = new();

    public int Count => _listeners.Count;

    public void Add(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public bool Remove(Action listener) => _listeners.Remove(listener);

    public void Clear() => _listeners.Clear();

    /// <summary>Calls every listener; listeners added or removed meanwhile take effect from the next raise.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_listeners);
        for (int i = 0; i < _snapshot.Count; i++) _snapshot[i]();
        _snapshot.Clear();
    }
}
