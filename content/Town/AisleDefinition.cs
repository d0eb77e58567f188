using System.Numerics;

namespace Kerbside.Content.Town;

/// <summary>A straight drive off a street: starts on a street's centre line and ends in a dead end.</summary>
public sealed record AisleDefinition(Vector2 From, Vector2 To);
