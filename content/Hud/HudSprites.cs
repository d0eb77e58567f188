using System.Numerics;
using Kerbside.Engine.UI;

namespace Kerbside.Content.Hud;

/// <summary>The HUD's own painted pictures: steering wheel, pedals, arrows, tachometer dial and needle, boost flame.</summary>
public static class HudSprites
{
    /// <summary>Degrees of the tachometer's sweep, clockwise from the left over the top to straight down.</summary>
    public const float DialSweep = 270f;

    private static Sprite? _wheel, _pedal, _arrow, _arrowRight, _vibration, _dial, _needle, _flame, _handbrake, _hub;

    /// <summary>A three-spoke steering wheel, white, to be tinted.</summary>
    public static Sprite SteeringWheel => _wheel ??= SpritePainter.Paint("steering wheel", 256, 256, p =>
    {
        var c = new Vector2(128f);
        var q = p - c;
        float rim = MathF.Abs(q.Length() - 104f) - 14f;
        float hub = q.Length() - 30f;
        float spokes = MathF.Min(SpritePainter.Segment(q, Vector2.Zero, new Vector2(-100f, 10f), 22f),
            MathF.Min(SpritePainter.Segment(q, Vector2.Zero, new Vector2(100f, 10f), 22f),
                SpritePainter.Segment(q, Vector2.Zero, new Vector2(0f, 100f), 26f)));
        return MathF.Min(MathF.Min(rim, hub), spokes);
    });

    /// <summary>A pedal plate with grip ridges cut out of it.</summary>
    public static Sprite Pedal => _pedal ??= SpritePainter.Paint("pedal", 128, 192, p =>
    {
        var q = p - new Vector2(64f, 96f);
        float plate = SpritePainter.RoundedBox(q, new Vector2(56f, 88f), 20f);
        float ridges = 1e3f;
        for (int i = -3; i <= 3; i++)
        {
            ridges = MathF.Min(ridges, SpritePainter.RoundedBox(q - new Vector2(0f, i * 22f), new Vector2(36f, 4f), 4f));
        }
        return MathF.Max(plate, -ridges);
    });

    /// <summary>A chunky arrow pointing left.</summary>
    public static Sprite ArrowLeft => _arrow ??= Arrow("arrow left", mirror: false);

    /// <summary>The same arrow pointing right.</summary>
    public static Sprite ArrowRight => _arrowRight ??= Arrow("arrow right", mirror: true);

    private static Sprite Arrow(string name, bool mirror) => SpritePainter.Paint(name, 128, 128, p =>
    {
        if (mirror) p = new Vector2(128f - p.X, p.Y);
        Span<Vector2> v = stackalloc Vector2[7];
        v[0] = new(14f, 64f); v[1] = new(66f, 16f); v[2] = new(66f, 44f); v[3] = new(114f, 44f);
        v[4] = new(114f, 84f); v[5] = new(66f, 84f); v[6] = new(66f, 112f);
        return SpritePainter.Polygon(p, v) - 2f;
    });

    /// <summary>A phone with shake marks either side: the vibration setting.</summary>
    public static Sprite Vibration => _vibration ??= SpritePainter.Paint("vibration", 128, 128, p =>
    {
        var q = p - new Vector2(64f);
        float body = MathF.Abs(SpritePainter.RoundedBox(q, new Vector2(22f, 38f), 8f)) - 5f;
        float button = (q - new Vector2(0f, 26f)).Length() - 4f;
        float shakes = 1e3f;
        foreach (float side in new[] { -1f, 1f })
        {
            shakes = MathF.Min(shakes, SpritePainter.Segment(q, new Vector2(side * 38f, -18f), new Vector2(side * 38f, 18f), 7f));
            shakes = MathF.Min(shakes, SpritePainter.Segment(q, new Vector2(side * 52f, -10f), new Vector2(side * 52f, 10f), 7f));
        }
        return MathF.Min(MathF.Min(body, button), shakes);
    });

    /// <summary>The handbrake lever: a "P" in a ring.</summary>
    public static Sprite Handbrake => _handbrake ??= SpritePainter.Paint("handbrake", 128, 128, p =>
    {
        var q = p - new Vector2(64f);
        float ring = MathF.Abs(q.Length() - 52f) - 6f;
        float stem = SpritePainter.Segment(q, new Vector2(-12f, -30f), new Vector2(-12f, 32f), 14f);
        float bowl = MathF.Abs((q - new Vector2(2f, -12f)).Length() - 16f) - 7f;
        bowl = MathF.Max(bowl, -(q.X + 12f));
        return MathF.Min(ring, MathF.Min(stem, bowl));
    });

    /// <summary>Two chevrons pointing up: the boost.</summary>
    public static Sprite Flame => _flame ??= SpritePainter.Paint("boost", 128, 128, p =>
    {
        float upper = MathF.Min(SpritePainter.Segment(p, new Vector2(30f, 62f), new Vector2(64f, 28f), 16f),
            SpritePainter.Segment(p, new Vector2(64f, 28f), new Vector2(98f, 62f), 16f));
        float lower = MathF.Min(SpritePainter.Segment(p, new Vector2(30f, 98f), new Vector2(64f, 64f), 16f),
            SpritePainter.Segment(p, new Vector2(64f, 64f), new Vector2(98f, 98f), 16f));
        return MathF.Min(upper, lower);
    });

    /// <summary>The tachometer's face: a ring arc over the sweep with ticks, red beyond the last quarter.</summary>
    public static Sprite Dial => _dial ??= SpritePainter.Paint("dial", 256, 256, p =>
    {
        var q = p - new Vector2(128f);
        float r = q.Length();
        float arc = MathF.Abs(r - 110f) - 4f;
        float a = ClockwiseFromLeft(q);
        float outside = a > DialSweep ? 1e3f : 0f;
        float ticks = 1e3f;
        for (int i = 0; i <= 9; i++)
        {
            float t = i / 9f * DialSweep;
            var dir = FromClockwiseLeft(t);
            float len = i % 3 == 0 ? 22f : 12f;
            ticks = MathF.Min(ticks, SpritePainter.Segment(q, dir * (110f - len), dir * 110f, i % 3 == 0 ? 6f : 4f));
        }
        return MathF.Min(arc + outside, ticks);
    });

    /// <summary>The red zone of the dial, drawn over the face in red.</summary>
    public static Sprite DialRedZone => SpritePainter.Paint("dial red", 256, 256, p =>
    {
        var q = p - new Vector2(128f);
        float r = q.Length();
        float a = ClockwiseFromLeft(q);
        float band = MathF.Abs(r - 110f) - 7f;
        return a < DialSweep * 0.78f || a > DialSweep ? 1e3f : band;
    });

    /// <summary>The needle: a tapered bar from the centre pointing right, pivot at the left end.</summary>
    public static Sprite Needle => _needle ??= SpritePainter.Paint("needle", 128, 16, p =>
        SpritePainter.Segment(p, new Vector2(8f, 8f), new Vector2(120f, 8f), 10f - p.X / 128f * 6f));

    /// <summary>The needle's hub cap.</summary>
    public static Sprite Hub => _hub ??= Sprite.Circle(64);

    /// <summary>Angle of a point about the centre, measured clockwise on screen from the left (y grows downwards).</summary>
    private static float ClockwiseFromLeft(Vector2 q)
    {
        // Screen y is down, so atan2(-y, x) is the usual counter-clockwise angle from the right.
        float ccwFromRight = MathF.Atan2(-q.Y, q.X) * 180f / MathF.PI;
        float a = 180f - ccwFromRight;
        a %= 360f;
        if (a < 0f) a += 360f;
        return a;
    }

    private static Vector2 FromClockwiseLeft(float degrees)
    {
        float ccwFromRight = (180f - degrees) * MathF.PI / 180f;
        return new Vector2(MathF.Cos(ccwFromRight), -MathF.Sin(ccwFromRight));
    }
}
