using System.Numerics;

namespace Kerbside.Game.Roads;

/// <summary>
/// A drivable line through planned routes: lane centres, curves through junctions, an optional last
/// point off the lane (a parking bay), and the highest comfortable speed at every point.
/// </summary>
public sealed class RoutePath
{
    private RoutePath(Vector2[] points, float[] distance, float[] speed)
    {
        Points = points;
        Distance = distance;
        Speed = speed;
    }

    public Vector2[] Points { get; }

    /// <summary>Distance along the path to each point.</summary>
    public float[] Distance { get; }

    /// <summary>Highest speed at each point, metres per second.</summary>
    public float[] Speed { get; }

    public float Length => Distance[^1];

    /// <summary>Radius of the turn into a bay off the last road, metres: one most cars make with the wheel nearly at full lock.</summary>
    public const float BayTurnRadius = 5f;

    /// <summary>Length over which the path moves across the road before turning into a bay on its own side, metres.</summary>
    public const float BaySwingLength = 12f;

    /// <summary>
    /// Builds the path of consecutive legs; <paramref name="finalPoint"/> is driven to after the last lane point. With
    /// <paramref name="finalFacing"/> (the way a car faces when parked there, across the last road) the path turns into
    /// the bay as a driver does: from the far side of the road, round a curve that straightens before the bay's mouth,
    /// then straight in, so the car's corners stay out of the bays either side.
    /// </summary>
    public static RoutePath Build(IReadOnlyList<RoadRoute> legs, DrivingLimits limits, Vector2? finalPoint = null, Vector2? finalFacing = null)
    {
        var steps = new List<RouteStep>();
        foreach (var leg in legs)
        {
            foreach (var s in leg.Steps)
            {
                // A leg that ends where the next begins repeats the edge: merge the two stretches.
                if (steps.Count > 0 && steps[^1].Edge == s.Edge && steps[^1].From == s.From && s.Enter <= steps[^1].Exit + 0.5f)
                {
                    var p = steps[^1];
                    steps[^1] = p with { Exit = Math.Max(p.Exit, s.Exit) };
                    continue;
                }
                steps.Add(s);
            }
        }
        if (steps.Count == 0) throw new ArgumentException("a path needs at least one route step", nameof(legs));

        var pts = new List<Vector2>();
        var caps = new List<float>();
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            float cap = s.Edge.Kind == RoadKind.Aisle ? limits.AisleSpeed : limits.StreetSpeed;
            float enter = s.Enter, exit = s.Exit;
            if (i > 0) enter = Math.Max(enter, Trim(steps[i - 1], s, s.Length));
            if (i < steps.Count - 1) exit = Math.Min(exit, s.Exit - Trim(s, steps[i + 1], s.Length));
            if (exit < enter) exit = enter;

            var a = s.Edge.LanePoint(s.From, enter);
            var b = s.Edge.LanePoint(s.From, exit);
            if (i > 0)
            {
                // Curve from the end of the previous stretch into this one.
                var p0 = pts[^1];
                var dirIn = Direction(steps[i - 1]);
                var dirOut = Direction(s);
                float cross = dirIn.X * dirOut.Y - dirIn.Y * dirOut.X;
                if (MathF.Abs(cross) > 0.05f && Intersect(p0, dirIn, a, dirOut, out var corner))
                {
                    const int n = 8;
                    for (int k = 1; k < n; k++)
                    {
                        float t = k / (float)n;
                        var q = (1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * corner + t * t * a;
                        pts.Add(q);
                        caps.Add(cap);
                    }
                }
            }
            AddSpaced(pts, caps, a, b, cap);
        }

        if (finalPoint is { } f)
        {
            var last = steps[^1];
            var dir = Direction(last);
            if (finalFacing is { } facing && facing.LengthSquared() > 1e-6f && MathF.Abs(Vector2.Dot(Vector2.Normalize(facing), dir)) < 0.5f)
                TurnIntoBay(pts, caps, last, f, Vector2.Normalize(facing), limits.AisleSpeed);
            else
            {
                var end = pts[^1];
                float side = MathF.Abs(Vector2.Dot(f - end, RoadGeometry.Right(dir)));
                if (side > 1f)
                {
                    // Swing in from a little way back so the turn into the bay is not a pivot.
                    float back = Math.Clamp(side * 0.9f, 3f, 7f);
                    while (pts.Count > 1 && Vector2.Dot(end - pts[^1], dir) < back)
                    {
                        pts.RemoveAt(pts.Count - 1);
                        caps.RemoveAt(caps.Count - 1);
                    }
                }
                AddSpaced(pts, caps, pts[^1], f, limits.AisleSpeed);
            }
        }

        var points = pts.ToArray();
        var distance = new float[points.Length];
        for (int i = 1; i < points.Length; i++) distance[i] = distance[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        var speed = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float v = caps[i];
            if (i > 0 && i < points.Length - 1)
            {
                var d1 = points[i] - points[i - 1];
                var d2 = points[i + 1] - points[i];
                float l1 = d1.Length(), l2 = d2.Length();
                if (l1 > 1e-3f && l2 > 1e-3f)
                {
                    float cos = Math.Clamp(Vector2.Dot(d1, d2) / (l1 * l2), -1f, 1f);
                    float curvature = MathF.Acos(cos) / ((l1 + l2) * 0.5f);
                    if (curvature > 1e-4f) v = Math.Min(v, MathF.Sqrt(limits.LateralAcceleration / curvature));
                }
            }
            speed[i] = Math.Max(v, limits.MinimumSpeed);
        }
        speed[^1] = Math.Min(speed[^1], limits.FinalSpeed);
        for (int i = points.Length - 2; i >= 0; i--)
        {
            float ds = distance[i + 1] - distance[i];
            speed[i] = Math.Min(speed[i], MathF.Sqrt(speed[i + 1] * speed[i + 1] + 2f * limits.Braking * ds));
        }
        return new RoutePath(points, distance, speed);
    }

    /// <summary>Index of the path point nearest <paramref name="p"/>, searching from <paramref name="from"/> onwards within <paramref name="window"/> metres.</summary>
    public int Nearest(Vector2 p, int from, float window)
    {
        int best = Math.Clamp(from, 0, Points.Length - 1);
        float bestD = float.MaxValue;
        float limit = Distance[best] + window;
        for (int i = best; i < Points.Length && Distance[i] <= limit; i++)
        {
            float d = Vector2.DistanceSquared(p, Points[i]);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The point <paramref name="distance"/> metres along the path (clamped to its ends).</summary>
    public Vector2 PointAtDistance(float distance, int hint = 0)
    {
        if (distance <= 0f) return Points[0];
        if (distance >= Length) return Points[^1];
        int i = Math.Clamp(hint, 0, Points.Length - 2);
        while (i > 0 && Distance[i] > distance) i--;
        while (i < Points.Length - 2 && Distance[i + 1] < distance) i++;
        float seg = Distance[i + 1] - Distance[i];
        float t = seg > 1e-5f ? (distance - Distance[i]) / seg : 0f;
        return Vector2.Lerp(Points[i], Points[i + 1], t);
    }

    /// <summary>The lowest allowed speed from <paramref name="distance"/> over the next <paramref name="span"/> metres.</summary>
    public float SpeedAhead(float distance, float span, int hint = 0)
    {
        int i = Math.Clamp(hint, 0, Points.Length - 1);
        while (i > 0 && Distance[i] > distance) i--;
        float v = Speed[i];
        for (int k = i + 1; k < Points.Length && Distance[k] <= distance + span; k++) v = Math.Min(v, Speed[k]);
        return v;
    }

    /// <summary>
    /// The end of a path into a bay across the last road, in the road's frame: u along the travel, v across it towards
    /// the bay, both from the centre line level with the bay. The path crosses to the far lane (when the bay is on its
    /// own side), turns on a quarter circle that ends straight before the kerb line, and runs straight in.
    /// </summary>
    private static void TurnIntoBay(List<Vector2> pts, List<float> caps, RouteStep last, Vector2 bay, Vector2 into, float cap)
    {
        var edge = last.Edge;
        var u = Direction(last);
        var origin = edge.PointAt(Vector2.Dot(bay - edge.From.Position, edge.Direction));
        Vector2 At(float a, float b) => origin + u * a + into * b;
        float mouth = edge.LanesPerDirection * edge.LaneWidth;
        float swing = -mouth + edge.LaneWidth * 0.5f;
        float depth = Vector2.Dot(bay - origin, into);
        float r = Math.Min(BayTurnRadius, Math.Max(1f, depth - swing));
        float lane = Vector2.Dot(pts[^1] - origin, into);
        float shift = MathF.Abs(lane - swing) > 0.5f ? BaySwingLength : 0f;
        while (pts.Count > 1 && Vector2.Dot(pts[^1] - origin, u) > -(r + shift))
        {
            pts.RemoveAt(pts.Count - 1);
            caps.RemoveAt(caps.Count - 1);
        }
        float from = Vector2.Dot(pts[^1] - origin, u);
        float laneNow = Vector2.Dot(pts[^1] - origin, into);
        if (shift > 0f)
        {
            // Across the road on a smooth S, from the lane to the far side.
            float start = Math.Min(from, -(r + shift));
            const int n = 6;
            for (int k = 1; k <= n; k++)
            {
                float t = k / (float)n;
                float e = t * t * (3f - 2f * t);
                pts.Add(At(start + (-r - start) * t, laneNow + (swing - laneNow) * e));
                caps.Add(cap);
            }
        }
        else if (Vector2.Distance(pts[^1], At(-r, swing)) > 0.05f)
        {
            pts.Add(At(-r, swing));
            caps.Add(cap);
        }
        // The quarter turn about (-r, swing + r), then straight into the bay.
        const int arc = 8;
        for (int k = 1; k <= arc; k++)
        {
            float a = k / (float)arc * MathF.PI * 0.5f;
            pts.Add(At(-r + r * MathF.Sin(a), swing + r - r * MathF.Cos(a)));
            caps.Add(cap);
        }
        AddSpaced(pts, caps, pts[^1], bay, cap);
    }

    private static Vector2 Direction(RouteStep s) => s.From == s.Edge.From ? s.Edge.Direction : -s.Edge.Direction;

    /// <summary>How far from the shared node a stretch stops short, so the turn fits inside the junction.</summary>
    private static float Trim(RouteStep a, RouteStep b, float length)
    {
        var dirIn = Direction(a);
        var dirOut = Direction(b);
        float cos = Vector2.Dot(dirIn, dirOut);
        if (cos > 0.985f) return 0f;
        float widest = Math.Max(a.Edge.HalfWidth, b.Edge.HalfWidth);
        return Math.Min(widest + 1.5f, length * 0.45f);
    }

    private static bool Intersect(Vector2 p, Vector2 d, Vector2 q, Vector2 e, out Vector2 hit)
    {
        float den = d.X * e.Y - d.Y * e.X;
        hit = default;
        if (MathF.Abs(den) < 1e-6f) return false;
        var w = q - p;
        float t = (w.X * e.Y - w.Y * e.X) / den;
        hit = p + d * t;
        return true;
    }

    private static void AddSpaced(List<Vector2> pts, List<float> caps, Vector2 a, Vector2 b, float cap)
    {
        if (pts.Count == 0 || Vector2.Distance(pts[^1], a) > 0.05f)
        {
            pts.Add(a);
            caps.Add(cap);
        }
        float len = Vector2.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Ceiling(len / 5f));
        for (int k = 1; k <= n; k++)
        {
            var q = Vector2.Lerp(a, b, k / (float)n);
            if (Vector2.Distance(pts[^1], q) < 0.05f) continue;
            pts.Add(q);
            caps.Add(cap);
        }
    }
}
