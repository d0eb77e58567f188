using System.Numerics;

namespace Kerbside.Content.Town;

/// <summary>A jump ramp: where its foot is, which way it climbs (degrees), its size and the height of its lip.</summary>
public sealed record RampDefinition(Vector2 At, float Heading, float Length, float Width, float Height);
