/*
 * Verifies where UI rectangles land on screen, how the canvas scales with the window, and what is
 * drawn in which order and opacity. Build lays out one set of anchored rectangles for a given
 * screen size, and the sizing tests compare their corners with positions worked out by hand; the
 * other tests build small scenes of their own. Screen y grows downward, and ScreenPoint takes
 * fractions of the rectangle, from (0, 0) at the top left to (1, 1) at the bottom right. Expected
 * distances are canvas units multiplied by ScaleFactor.
 */
using System.Numerics;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Returns the rectangles after one step at the wanted screen size. Offsets are in canvas units
    /// from the anchor, so a negative x moves left and a negative y moves up.
    /// </summary>
    private static (Canvas Canvas, UIRect Corner, UIRect Strip, UIRect Centre, UIRect Child) Build(Vector2 screen)
    {
        Canvas? canvas = null;
        UIRect? corner = null, strip = null, centre = null, child = null;
        var (_, host) = TestEngine.With(s =>
        {
            canvas = UIBuild.Canvas(s);
            canvas.ScreenSize = screen;
            // 200×100 panel whose top right corner sits 20 units in from the canvas's top right corner.
            corner = UIBuild.Rect(canvas.Object, "corner", UIAnchor.TopRight, new Vector2(200f, 100f), new Vector2(-20f, 20f));
            // Full-width strip 80 units high along the bottom.
            strip = UIBuild.Fill(canvas.Object, "strip");
            // Moves the top anchor down to the bottom edge, so the strip no longer stretches
            // vertically but still does horizontally.
            strip.AnchorMin = new Vector2(0f, 1f);
            strip.Pivot = new Vector2(0.5f, 1f);
            // A width of 0 adds nothing to the stretched width, so the strip spans the whole
            // canvas; the height is a real 80 units, growing upward from the bottom pivot.
            strip.Size = new Vector2(0f, 80f);
            strip.Offset = Vector2.Zero;
            centre = UIBuild.Rect(canvas.Object, "centre", UIAnchor.Center, new Vector2(400f, 300f));
            // A child anchored to its parent's bottom left.
            child = UIBuild.Rect(centre.Object, "child", UIAnchor.BottomLeft, new Vector2(50f, 50f), new Vector2(10f, -10f));
        });
        host.Step();
        return (canvas!, corner!, strip!, centre!, child!);
    }

    /// <summary>
    /// The sizes give scales of 1, about 0.722, 1.5 and 1. The portrait window comes back to 1
    /// because its ratios 0.5625 and 1.778 cancel out.
    /// </summary>
    public static TheoryData<float, float> Windows => new() { { 1280f, 720f }, { 800f, 600f }, { 1920f, 1080f }, { 720f, 1280f } };

    /// <summary>
    /// At 800 by 600 the scale is about 0.722, so the corner panel's 20 unit gap becomes 14.4
    /// pixels and its top right corner lands near (785.6, 14.4). The anchor itself follows the
    /// window edge unscaled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void AnchoredRectanglesKeepTheirPlaceAtAnyWindowSize(float width, float height)
    {
        var (canvas, corner, strip, centre, child) = Build(new Vector2(width, height));
        float k = canvas.ScaleFactor;
        const float eps = 0.01f;

        // Blend of width and height ratios: the geometric mean.
        Assert.Equal(MathF.Sqrt(width / 1280f * (height / 720f)), k, 4);

        var cornerTopRight = corner.ScreenPoint(new Vector2(1f, 0f));
        Assert.Equal(width - 20f * k, cornerTopRight.X, eps);
        Assert.Equal(20f * k, cornerTopRight.Y, eps);
        Assert.Equal(200f * k, corner.ScreenPoint(Vector2.One).X - corner.ScreenPoint(Vector2.Zero).X, eps);

        // The strip must touch both sides and the bottom exactly; only its top edge depends on the
        // scale.
        Assert.Equal(Vector2.Zero.X, strip.ScreenPoint(new Vector2(0f, 1f)).X, eps);
        Assert.Equal(width, strip.ScreenPoint(Vector2.One).X, eps);
        Assert.Equal(height, strip.ScreenPoint(Vector2.One).Y, eps);
        Assert.Equal(height - 80f * k, strip.ScreenPoint(Vector2.Zero).Y, eps);

        Assert.Equal(width / 2f, centre.ScreenCenter.X, eps);
        Assert.Equal(height / 2f, centre.ScreenCenter.Y, eps);

        // The child is measured from its parent's bottom left corner and not from the canvas,
        // which shows that anchors resolve against the direct parent.
        var childBottomLeft = child.ScreenPoint(new Vector2(0f, 1f));
        Assert.Equal(centre.ScreenPoint(new Vector2(0f, 1f)).X + 10f * k, childBottomLeft.X, eps);
        Assert.Equal(centre.ScreenPoint(new Vector2(0f, 1f)).Y - 10f * k, childBottomLeft.Y, eps);
    }

    /// <summary>
    /// The two extremes use a single ratio: 0 follows the width, 800 / 1280 = 0.625, and 1 follows
    /// the height, 600 / 720 = 0.833. The factor is read without a step, so it has to reflect the
    /// new match value at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 800f / 1280f)]
    [InlineData(1f, 600f / 720f)]
    public void MatchChoosesWidthOrHeight(float match, float expected)
    {
        var (canvas, _, _, _, _) = Build(new Vector2(800f, 600f));
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 5);
    }

    /// <summary>
    /// A canvas built after a resize must not fall back to the starting 1280 by 720, or its first
    /// frame would be laid out for the wrong window.
    /// </summary>
    [Fact]
    public void SceneLoadedLaterStartsAtTheWindowSizeAlreadyKnown()
    {
        Canvas? first = null, second = null;
        var (engine, host) = TestEngine.With(s => first = UIBuild.Canvas(s));
        Assert.Equal(new Vector2(1280f, 720f), first!.ScreenSize);
        first.ScreenSize = new Vector2(800f, 600f);

        engine.Scenes.Register(1, "next", s => second = UIBuild.Canvas(s));
        engine.Scenes.LoadNow(1);
        host.Step();
        Assert.Equal(new Vector2(800f, 600f), second!.ScreenSize);
    }

    /// <summary>
    /// Hit testing has to apply the same rotation and scale as drawing. Turned upright, the needle
    /// covers y 160 to 360 above the centre, so the point at y 210 hits and the one 150 to the
    /// right misses.
    /// </summary>
    [Fact]
    public void TurnedAndScaledRectangleIsHitWhereItIsDrawn()
    {
        UIImage? needle = null;
        var (_, host) = TestEngine.With(s =>
        {
            var canvas = UIBuild.Canvas(s);
            // A long thin needle pivoting at its left end in the middle of the screen.
            needle = UIBuild.Image(canvas.Object, "needle", null, UIAnchor.Center, new Vector2(200f, 10f));
            needle.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0f, 0.5f);
        });
        var rect = needle!.Object.GetComponent<UIRect>()!;
        rect.Rotation = 90f; // counter-clockwise: the needle points up
        host.Step();
        Assert.True(rect.ContainsScreenPoint(new Vector2(640f, 360f - 150f)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(640f + 150f, 360f)));

        // Scaled to half its length like a bar.
        rect.Scale = new Vector2(0.5f, 1f);
        host.Step();
        Assert.False(rect.ContainsScreenPoint(new Vector2(640f, 360f - 150f)));
        Assert.True(rect.ContainsScreenPoint(new Vector2(640f, 360f - 90f)));
    }

    /// <summary>
    /// The order is depth first: a parent, then its children, then the next sibling. The child of a
    /// is created after b on purpose, so a list in creation order would fail.
    /// </summary>
    [Fact]
    public void DrawOrderFollowsTheHierarchyAndSkipsInactiveBranches()
    {
        Canvas? canvas = null;
        UIImage? a = null, aChild = null, b = null, hidden = null;
        var (_, host) = TestEngine.With(s =>
        {
            canvas = UIBuild.Canvas(s);
            a = UIBuild.Image(canvas.Object, "a", null, UIAnchor.Center, new Vector2(10f));
            b = UIBuild.Image(canvas.Object, "b", null, UIAnchor.Center, new Vector2(10f));
            aChild = UIBuild.Image(a.Object, "a child", null, UIAnchor.Center, new Vector2(10f));
            hidden = UIBuild.Image(b.Object, "hidden", null, UIAnchor.Center, new Vector2(10f));
            hidden.Object.SetActive(false);
        });
        host.Step();
        Assert.Equal(new UIGraphic[] { a!, aChild!, b! }, canvas!.DrawList);
    }

    /// <summary>
    /// The parent's alpha of 0.5 and the image's own colour alpha of 0.5 give 0.25. The parent has
    /// no graphic, so fading a plain container is enough to fade what is inside it.
    /// </summary>
    [Fact]
    public void AlphaMultipliesDownTheHierarchy()
    {
        UIImage? inner = null;
        UIRect? outer = null;
        var (_, host) = TestEngine.With(s =>
        {
            var canvas = UIBuild.Canvas(s);
            outer = UIBuild.Rect(canvas.Object, "outer", UIAnchor.Center, new Vector2(100f));
            inner = UIBuild.Image(outer.Object, "inner", null, UIAnchor.Center, new Vector2(10f),
                color: new Kerbside.Engine.Rendering.Color(1f, 1f, 1f, 0.5f));
        });
        outer!.Alpha = 0.5f;
        host.Step();
        Assert.Equal(0.25f, inner!.DrawColor.A, 5);
    }
}
