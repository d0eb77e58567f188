using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Town;

/// <summary>One merged static mesh of the town (a material in a tile) and how it is drawn.</summary>
internal sealed record TownPiece(string Name, string? Tag, Mesh Mesh, Material Material, bool CastShadows, float MaxDrawDistance, float MinDrawDistance);
