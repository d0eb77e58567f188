namespace Kerbside.Game.Services;

/// <summary>A named event's callback taking two arguments.</summary>
public sealed class EventInfo<T, K>(Action<T, K> action) : IEventInfo
{
    public Action<T, K> action = action;
}
