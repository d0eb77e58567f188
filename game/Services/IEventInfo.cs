namespace Kerbside.Game.Services;

/// <summary>Marks the callback holders kept by <see cref="EventCenter"/>.</summary>
public interface IEventInfo;
