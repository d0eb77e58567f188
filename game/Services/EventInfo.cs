namespace Kerbside.Game.Services;

/// <summary>A named event's callback without arguments.</summary>
public sealed class EventInfo(Action action) : IEventInfo
{
    public Action action = action;
}
