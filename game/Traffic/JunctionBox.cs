using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Game.Traffic;

/// <summary>
/// A junction traffic gives way at: a square on the ground around the object's position, as wide as the crossing
/// streets, with its sides along the world axes (the town's streets run north–south and east–west).
/// </summary>
public sealed class JunctionBox : Component
{
    /// <summary>Half the side of the square, metres.</summary>
    public float halfSize = 8f;

    /// <summary>The centre on the ground plane (world x, world z).</summary>
    public Vector2 Centre
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Z);
        }
    }

    public bool Contains(Vector2 point) => Contains(Centre, halfSize, point);

    /// <summary>Whether a point lies in the square of side 2 × <paramref name="half"/> around <paramref name="centre"/>.</summary>
    public static bool Contains(Vector2 centre, float half, Vector2 point) =>
        MathF.Abs(point.X - centre.X) <= half && MathF.Abs(point.Y - centre.Y) <= half;

    /// <summary>
    /// Where a line from <paramref name="from"/> along the unit <paramref name="direction"/> enters and leaves the
    /// square (distances along the line, negative behind the start); false when the line misses it.
    /// </summary>
    public static bool Crossing(Vector2 centre, float half, Vector2 from, Vector2 direction, out float enter, out float exit)
    {
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        return Slab(from.X - centre.X, direction.X, half, ref enter, ref exit)
            && Slab(from.Y - centre.Y, direction.Y, half, ref enter, ref exit)
            && enter <= exit;
    }

    private static bool Slab(float offset, float direction, float half, ref float enter, ref float exit)
    {
        if (MathF.Abs(direction) < 1e-6f) return MathF.Abs(offset) <= half;
        float a = (-half - offset) / direction, b = (half - offset) / direction;
        if (a > b) (a, b) = (b, a);
        enter = Math.Max(enter, a);
        exit = Math.Min(exit, b);
        return true;
    }
}
