using System.Numerics;

namespace Kerbside.Content.Town;

/// <summary>A car park: its block (corners on street centre lines), aisles with bays on both sides, and how full it is.</summary>
public sealed record CarParkDefinition(string Id, string Name, Vector2 Min, Vector2 Max, IReadOnlyList<AisleDefinition> Aisles,
    float Occupied, int Seed);
