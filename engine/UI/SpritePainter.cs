/*
 * Builds white sprites whose alpha alone carries the shape, so colour comes from tinting. A
 * request such as RoundedRect or Icon looks up its name and sizes in a shared dictionary, and on a
 * miss runs the matching private painter. That painter builds a distance function, negative inside
 * and zero on the edge, and Paint evaluates it at each pixel; the soft shadow runs its own loop
 * because its fade is wider than one pixel. Icons are composed in a unit square from the
 * primitives below, then scaled to pixels. Calling Paint directly bypasses the dictionary and
 * makes a new sprite.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>
/// Paints sprites from signed distance functions with a one-pixel smooth edge: rounded rectangles, soft shadows,
/// discs and the icon set. Runs when a UI is built, never per frame.
/// </summary>
public static class SpritePainter
{
    // Shapes are painted once a process and shared by every canvas that asks for them, so the next scene's panels
    // are the pictures already on the GPU. Nothing edits a painted shape's pixels.
    private static readonly ConcurrentDictionary<(string Shape, float A, float B), Sprite> Painted = new();

    /// <summary>Pixels per canvas unit of painted panel sprites: corners stay sharp on windows up to twice the reference size.</summary>
    public const float Density = 2f;

    /// <summary>A white picture whose alpha is the coverage of the shape <paramref name="distance"/> (pixels, negative inside).</summary>
    public static Sprite Paint(string name, int width, int height, Func<Vector2, float> distance)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Samples the pixel's centre, hence the half-pixel offset; sampling corners would
                // shift the shape up and left by half a pixel.
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // Turns distance into coverage over one pixel: -0.5 or less gives 1, an edge
                // through the centre gives 0.5, and 0.5 or more gives 0. This holds only if the
                // distance is in pixels.
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                Write(pixels, (y * width + x) * 4, a);
            }
        }
        return new Sprite(name, width, height, pixels);
    }

    /// <summary>
    /// The key must hold each value that affects the picture, with 0 filling unused places. Threads
    /// racing on a new key may both paint it, but GetOrAdd hands both the one stored sprite.
    /// </summary>
    public static Sprite RoundedRect(float radius) => Painted.GetOrAdd(("rounded", radius, 0f), k => PaintRoundedRect(k.A));

    public static Sprite SoftShadow(float radius, float blur) => Painted.GetOrAdd(("shadow", radius, blur), k => PaintSoftShadow(k.A, k.B));

    /// <summary>
    /// The diameter travels through the float key and is cast back, which is exact for whole
    /// numbers up to 16,777,216.
    /// </summary>
    public static Sprite Circle(int diameter) => Painted.GetOrAdd(("circle", diameter, 0f), k => PaintCircle((int)k.A));

    public static Sprite Ring(int diameter, float thickness) => Painted.GetOrAdd(("ring", diameter, thickness), k => PaintRing((int)k.A, k.B));

    /// <summary>An icon drawn in a square of <paramref name="size"/> pixels.</summary>
    public static Sprite Icon(UIIcon icon, int size) => Painted.GetOrAdd(("icon " + icon, size, 0f), k => PaintIcon(icon, (int)k.A));

    private static Sprite PaintRoundedRect(float radius)
    {
        // Radius 8 gives r = 16 and a 34-pixel square: two 16-pixel corners and a 2-pixel middle
        // for the nine-slice to stretch. Rounding up and the minimum of 1 keep a border even for
        // radius 0.
        int r = Math.Max(1, (int)MathF.Ceiling(radius * Density));
        int size = 2 * r + 2;
        var half = new Vector2(size / 2f);
        // The box fills the whole sprite, so the outermost pixel centres on a straight side lie
        // 0.5 inside and are fully opaque; only the corners are smoothed.
        var sprite = Paint($"rounded {radius}", size, size, p => RoundedBox(p - half, half, r));
        sprite.Border = new Vector4(r, r, r, r);
        // Border pixels are divided by this when drawn, so the 16-pixel corner from radius 8 comes
        // out 8 units wide again.
        sprite.PixelsPerUnit = Density;
        return sprite;
    }

    private static Sprite PaintSoftShadow(float radius, float blur)
    {
        // Radius 8 and blur 4 give r = 16, b = 8 and a 50-pixel square. The minimum of 1 for b
        // also keeps the division by 2b below from being by zero.
        int r = Math.Max(1, (int)MathF.Ceiling(radius * Density));
        int b = Math.Max(1, (int)MathF.Ceiling(blur * Density));
        int size = 2 * (r + b) + 2;
        var center = new Vector2(size / 2f);
        // The shape inside the blur margin; alpha falls off smoothly across twice the blur width.
        var half = new Vector2(size / 2f - b);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = RoundedBox(new Vector2(x + 0.5f, y + 0.5f) - center, half, r);
                // Maps distance b to 0, the shape's edge to 0.5 and -b to 1. The middle is only
                // about r deep, so it reaches full alpha only when b is at most r.
                float t = Math.Clamp((b - d) / (2f * b), 0f, 1f);
                // Smoothstep flattens both ends of the ramp so the fade shows no visible start or
                // stop: t = 0.25 becomes about 0.16, while 0.5 stays 0.5.
                Write(pixels, (y * size + x) * 4, t * t * (3f - 2f * t));
            }
        }
        var sprite = new Sprite($"shadow {radius}/{blur}", size, size, pixels)
        {
            Border = new Vector4(r + b, r + b, r + b, r + b),
            PixelsPerUnit = Density,
        };
        return sprite;
    }

    private static Sprite PaintCircle(int diameter)
    {
        var c = new Vector2(diameter / 2f);
        // The radius stops one pixel short of the sprite's edge so the smooth rim is not clipped:
        // diameter 64 gives radius 31.
        return Paint("circle", diameter, diameter, p => Vector2.Distance(p, c) - (diameter / 2f - 1f));
    }

    private static Sprite PaintRing(int diameter, float thickness)
    {
        var c = new Vector2(diameter / 2f);
        // Centre line of the band, placed so its outer edge keeps the same one-pixel margin as the
        // disc. Diameter 64 and thickness 6 give 28, a band from 25 to 31.
        float mid = diameter / 2f - 1f - thickness / 2f;
        return Paint("ring", diameter, diameter, p => MathF.Abs(Vector2.Distance(p, c) - mid) - thickness / 2f);
    }

    private static Sprite PaintIcon(UIIcon icon, int size)
    {
        var shape = IconShape(icon);
        // Pixels per shape unit, with 8% left as margin: at size 64 one unit is 29.44 pixels, so a
        // shape reaching 1 ends about 2.5 pixels from the sprite's edge.
        float s = size / 2f * 0.92f;
        var c = new Vector2(size / 2f);
        // Shapes are written in a unit square (-1..1, y down); distances scale back to pixels.
        return Paint(icon.ToString(), size, size, p => shape((p - c) / s) * s);
    }

    /// <summary>
    /// Expects alpha already within 0 to 1. Colour stays white even where alpha is 0, so filtered
    /// edges do not pick up a dark fringe.
    /// </summary>
    private static void Write(byte[] pixels, int i, float alpha)
    {
        pixels[i] = 255;
        pixels[i + 1] = 255;
        pixels[i + 2] = 255;
        pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
    }

    // Signed distance primitives; p is relative to the shape's centre unless the shape takes points.

    public static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        // Folding by Abs handles one quadrant for all four. The radius is taken off the half size
        // and given back at the end, so half is the full extent including the rounding.
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Disc(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>
    /// Distance to the nearest point of the line from a to b, with h clamped so the ends are round.
    /// Thickness is the full width. The points must differ, since their squared distance is the
    /// divisor.
    /// </summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - thickness / 2f;
    }

    /// <summary>
    /// Handles concave outlines and either winding order. Needs at least one vertex, and no two
    /// neighbours, last and first included, may coincide, because each edge's squared length is a
    /// divisor.
    /// </summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            // Compares squared distances so only one square root is needed at the end.
            d = MathF.Min(d, b.LengthSquared());
            // Counts edges crossed by a horizontal ray, flipping the sign at each, so an odd count
            // means inside. Using >= at one end and < at the other counts a shared vertex once and
            // ignores horizontal edges.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    private static float Union(float a, float b) => MathF.Min(a, b);

    /// <summary>
    /// Keeps what is inside a and outside b, because negating b swaps its inside and outside.
    /// </summary>
    private static float Cut(float a, float b) => MathF.Max(a, -b);

    /// <summary>
    /// With y pointing down, positive angles turn clockwise on screen: a quarter turn takes (1, 0)
    /// to (0, 1).
    /// </summary>
    private static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    /// <summary>
    /// Returns a function that runs once per pixel, so vertex arrays are built outside the lambdas.
    /// Coordinates run from -1 to 1, and subtracting a constant from a distance grows the shape by
    /// that much and rounds its corners.
    /// </summary>
    private static Func<Vector2, float> IconShape(UIIcon icon)
    {
        const float line = 0.2f;
        switch (icon)
        {
            case UIIcon.Play:
            {
                var v = new[] { new Vector2(-0.45f, -0.7f), new Vector2(0.7f, 0f), new Vector2(-0.45f, 0.7f) };
                return p => Polygon(p, v) - 0.06f;
            }
            case UIIcon.Pause:
                return p => Union(RoundedBox(p - new Vector2(-0.32f, 0f), new Vector2(0.15f, 0.65f), 0.06f),
                                  RoundedBox(p - new Vector2(0.32f, 0f), new Vector2(0.15f, 0.65f), 0.06f));
            case UIIcon.Home:
            {
                var roof = new[] { new Vector2(0f, -0.85f), new Vector2(0.85f, -0.05f), new Vector2(-0.85f, -0.05f) };
                // The door reaches y = 0.85, below the wall's bottom at 0.8, so the cut opens
                // downwards instead of leaving a sill.
                return p => Cut(Union(Polygon(p, roof) - 0.04f, RoundedBox(p - new Vector2(0f, 0.35f), new Vector2(0.55f, 0.45f), 0.06f)),
                                RoundedBox(p - new Vector2(0f, 0.55f), new Vector2(0.16f, 0.3f), 0.04f));
            }
            case UIIcon.Back:
                // All three strokes meet at the tip (-0.6, 0), where their round ends blend into
                // one joint.
                return p => Union(Segment(p, new Vector2(0.65f, 0f), new Vector2(-0.6f, 0f), line),
                                  Union(Segment(p, new Vector2(-0.6f, 0f), new Vector2(-0.1f, -0.5f), line),
                                        Segment(p, new Vector2(-0.6f, 0f), new Vector2(-0.1f, 0.5f), line)));
            case UIIcon.Next:
                return p => Union(Segment(p, new Vector2(-0.65f, 0f), new Vector2(0.6f, 0f), line),
                                  Union(Segment(p, new Vector2(0.6f, 0f), new Vector2(0.1f, -0.5f), line),
                                        Segment(p, new Vector2(0.6f, 0f), new Vector2(0.1f, 0.5f), line)));
            case UIIcon.Settings:
                return p =>
                {
                    float d = Disc(p, Vector2.Zero, 0.58f);
                    for (int k = 0; k < 8; k++)
                    {
                        // Turning the point back by k eighths of a turn lets a single tooth,
                        // defined at the top, appear in eight places. Each starts at radius 0.5,
                        // inside the 0.58 disc, so no gap shows.
                        var q = Rotate(p, -k * MathF.PI / 4f);
                        d = Union(d, RoundedBox(q - new Vector2(0f, -0.7f), new Vector2(0.14f, 0.2f), 0.04f));
                    }
                    return Cut(d, Disc(p, Vector2.Zero, 0.26f));
                };
            case UIIcon.Music:
                return p => Union(Union(Disc(p, new Vector2(-0.3f, 0.5f), 0.26f),
                                        Segment(p, new Vector2(-0.07f, 0.5f), new Vector2(-0.07f, -0.7f), 0.16f)),
                                  Segment(p, new Vector2(-0.07f, -0.7f), new Vector2(0.5f, -0.4f), 0.2f));
            case UIIcon.Sound:
            case UIIcon.Mute:
            {
                var body = new[]
                {
                    new Vector2(-0.75f, -0.25f), new Vector2(-0.4f, -0.25f), new Vector2(0.05f, -0.7f),
                    new Vector2(0.05f, 0.7f), new Vector2(-0.4f, 0.25f), new Vector2(-0.75f, 0.25f),
                };
                if (icon == UIIcon.Mute)
                {
                    return p => Union(Polygon(p, body) - 0.03f,
                                      Union(Segment(p, new Vector2(0.3f, -0.3f), new Vector2(0.8f, 0.3f), 0.16f),
                                            Segment(p, new Vector2(0.3f, 0.3f), new Vector2(0.8f, -0.3f), 0.16f)));
                }
                return p =>
                {
                    float d = Polygon(p, body) - 0.03f;
                    var c = new Vector2(0.05f, 0f);
                    float a1 = MathF.Abs(Vector2.Distance(p, c) - 0.4f) - 0.07f;
                    float a2 = MathF.Abs(Vector2.Distance(p, c) - 0.72f) - 0.07f;
                    // Keep only the right-hand arcs of the two rings.
                    float wedge = MathF.Max(-(p.X - 0.12f), MathF.Abs(p.Y) - (p.X - 0.05f) * 1.1f);
                    // Taking the larger value intersects the arcs with the wedge, which opens to
                    // the right by about 48 degrees above and below the axis.
                    return Union(d, MathF.Max(Union(a1, a2), wedge));
                };
            }
            case UIIcon.Close:
                return p => Union(Segment(p, new Vector2(-0.55f, -0.55f), new Vector2(0.55f, 0.55f), 0.24f),
                                  Segment(p, new Vector2(-0.55f, 0.55f), new Vector2(0.55f, -0.55f), 0.24f));
            case UIIcon.Check:
                return p => Union(Segment(p, new Vector2(-0.65f, 0.05f), new Vector2(-0.2f, 0.5f), 0.24f),
                                  Segment(p, new Vector2(-0.2f, 0.5f), new Vector2(0.65f, -0.45f), 0.24f));
            case UIIcon.Star:
            {
                var v = new Vector2[10];
                for (int k = 0; k < 10; k++)
                {
                    float r = k % 2 == 0 ? 0.95f : 0.42f;
                    // Starts at -90 degrees, which is up here, and steps 36 degrees, alternating
                    // outer and inner radius. The 0.06 added to y below centres the star, whose
                    // top tip reaches further than its lower ones.
                    float a = -MathF.PI / 2f + k * MathF.PI / 5f;
                    v[k] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + 0.06f);
                }
                return p => Polygon(p, v) - 0.03f;
            }
            case UIIcon.Lock:
                // The p.Y term keeps only the ring above y = -0.15, exactly where the body's top
                // edge lies, so the shackle joins it without showing below.
                return p => Union(RoundedBox(p - new Vector2(0f, 0.3f), new Vector2(0.6f, 0.45f), 0.1f),
                                  MathF.Max(MathF.Abs(Vector2.Distance(p, new Vector2(0f, -0.2f)) - 0.38f) - 0.09f, p.Y + 0.15f));
            case UIIcon.Coin:
                return p => Union(Cut(Disc(p, Vector2.Zero, 0.9f), MathF.Abs(p.Length() - 0.66f) - 0.05f),
                                  RoundedBox(p, new Vector2(0.1f, 0.38f), 0.05f));
            case UIIcon.Retry:
            {
                var head = new[] { new Vector2(-0.05f, -0.95f), new Vector2(0.38f, -0.6f), new Vector2(-0.05f, -0.25f) };
                return p =>
                {
                    float ring = MathF.Abs(p.Length() - 0.6f) - 0.1f;
                    // A gap in the upper right quarter, closed by the arrow head.
                    float quarter = MathF.Max(-p.X, p.Y);
                    return Union(Cut(ring, quarter), Polygon(p, head) - 0.02f);
                };
            }
            case UIIcon.Camera:
                // Cutting a ring rather than a disc leaves a solid lens in the middle, out to
                // radius 0.23.
                return p => Cut(Union(RoundedBox(p - new Vector2(0f, 0.1f), new Vector2(0.8f, 0.55f), 0.14f),
                                      RoundedBox(p - new Vector2(-0.2f, -0.5f), new Vector2(0.28f, 0.15f), 0.06f)),
                                MathF.Abs(Vector2.Distance(p, new Vector2(0f, 0.12f)) - 0.3f) - 0.07f);
            case UIIcon.Steering:
                return p =>
                {
                    float rim = MathF.Abs(p.Length() - 0.72f) - 0.12f;
                    float hub = Disc(p, new Vector2(0f, 0.05f), 0.2f);
                    float spokes = Union(Segment(p, new Vector2(-0.7f, -0.05f), new Vector2(0.7f, -0.05f), 0.16f),
                                         Segment(p, new Vector2(0f, 0.05f), new Vector2(0f, 0.7f), 0.16f));
                    return Union(rim, Union(hub, spokes));
                };
            case UIIcon.Arrow:
            {
                // The third point lies above the two lower corners and makes the notch, so this
                // outline is concave.
                var v = new[] { new Vector2(0f, -0.85f), new Vector2(0.65f, 0.75f), new Vector2(0f, 0.38f), new Vector2(-0.65f, 0.75f) };
                return p => Polygon(p, v) - 0.02f;
            }
            case UIIcon.Pin:
            {
                var tail = new[] { new Vector2(-0.42f, -0.05f), new Vector2(0.42f, -0.05f), new Vector2(0f, 0.9f) };
                // The tail's upper corners lie inside the disc, about 0.49 from its centre against
                // a radius of 0.55, so the two merge without a seam.
                return p => Cut(Union(Disc(p, new Vector2(0f, -0.3f), 0.55f), Polygon(p, tail)), Disc(p, new Vector2(0f, -0.3f), 0.22f));
            }
            case UIIcon.Car:
                return p => Cut(RoundedBox(p, new Vector2(0.42f, 0.8f), 0.25f),
                                Union(RoundedBox(p - new Vector2(0f, -0.3f), new Vector2(0.3f, 0.14f), 0.06f),
                                      RoundedBox(p - new Vector2(0f, 0.42f), new Vector2(0.3f, 0.12f), 0.06f)));
            // Dividing x by 0.42 squeezes a circle into the meridian's ellipse; multiplying the
            // result by 0.42 restores the distance where it crosses the equator.
            case UIIcon.Globe:
                // A ring with its equator and one meridian.
                return p => Union(MathF.Abs(p.Length() - 0.8f) - 0.1f,
                                  Union(Segment(p, new Vector2(-0.8f, 0f), new Vector2(0.8f, 0f), 0.2f),
                                        MathF.Abs(new Vector2(p.X / 0.42f, p.Y).Length() - 0.8f) * 0.42f - 0.09f));
            // A value without its own case draws a plain rounded square instead of throwing.
            default:
                return p => RoundedBox(p, new Vector2(0.7f), 0.1f);
        }
    }
}
