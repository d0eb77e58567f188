namespace Kerbside.Content.Town;

/// <summary>A street of the town data: two nodes, lanes each way, a kerb-side parking strip or not, a name.</summary>
public sealed record RoadDefinition(string Id, string From, string To, int Lanes, bool Parking, string Name);
