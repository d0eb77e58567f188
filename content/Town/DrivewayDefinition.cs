namespace Kerbside.Content.Town;

/// <summary>A drive into an open area (the plaza), without bays.</summary>
public sealed record DrivewayDefinition(string Id, AisleDefinition Aisle);
