using System.Numerics;

namespace Kerbside.Content.Town;

/// <summary>A town block between streets (corners on the street centre lines), its kind, storeys and layout seed.</summary>
public sealed record BlockDefinition(BlockKind Kind, Vector2 Min, Vector2 Max, int MinFloors, int MaxFloors, int Seed);
