/*
 * Keeps callbacks in a dictionary by event name and runs them synchronously, on the caller's
 * thread, when the name is triggered. Triggering a name with no matching entry does nothing.
 */
namespace Kerbside.Game.Services;

/// <summary>Named events: callbacks added under a name and run when the event is triggered.</summary>
public sealed class EventCenter : Singleton2<EventCenter>
{
    /// <summary>
    /// One entry per name, so a name holds either plain callbacks or callbacks of a single T at a
    /// time.
    /// </summary>
    private readonly Dictionary<string, IEventInfo> _events = new(StringComparer.Ordinal);

    private EventCenter() { }

    public void AddEventListener(string name, Action action)
    {
        if (_events.TryGetValue(name, out var info) && info is EventInfo e) e.action += action;
        else _events[name] = new EventInfo(action);
    }

    public void AddEventListener<T>(string name, Action<T> action)
    {
        if (_events.TryGetValue(name, out var info) && info is EventInfo<T> e) e.action += action;
        else _events[name] = new EventInfo<T>(action);
    }

    public void RemoveEventListener(string name, Action action)
    {
        if (!_events.TryGetValue(name, out var info) || info is not EventInfo e) return;
        // Subtracting the last callback gives null, so the entry goes too and triggers need no
        // null check. A callback added twice must be removed twice.
        if (e.action - action is { } rest) e.action = rest;
        else _events.Remove(name);
    }

    public void RemoveEventListener<T>(string name, Action<T> action)
    {
        if (!_events.TryGetValue(name, out var info) || info is not EventInfo<T> e) return;
        if (e.action - action is { } rest) e.action = rest;
        else _events.Remove(name);
    }

    public void EventTrigger(string name)
    {
        if (_events.TryGetValue(name, out var info) && info is EventInfo e) e.action();
    }

    public void EventTrigger<T>(string name, T value)
    {
        // T must match the listener's exactly: a trigger with 1 infers int and does not reach an
        // Action<float>.
        if (_events.TryGetValue(name, out var info) && info is EventInfo<T> e) e.action(value);
    }

    public void Clear() => _events.Clear();
}
