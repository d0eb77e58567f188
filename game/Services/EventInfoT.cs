namespace Kerbside.Game.Services;

/// <summary>A named event's callback taking one argument.</summary>
public sealed class EventInfo<T>(Action<T> action) : IEventInfo
{
    public Action<T> action = action;
}
