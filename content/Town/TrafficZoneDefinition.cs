namespace Kerbside.Content.Town;

/// <summary>A traffic zone: loops of node ids, each driven in the order given and back to its first node.</summary>
public sealed record TrafficZoneDefinition(string Id, IReadOnlyList<IReadOnlyList<string>> Loops);
