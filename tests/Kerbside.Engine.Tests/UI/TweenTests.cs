/*
 * Drives a UITween on a panel through a headless host and compares the panel's offset, scale and
 * alpha with the two ends of the animation. Page builds the engine, canvas, panel and tween, and
 * every test starts from it. Forward play runs from 600 to the right at alpha 0 to the resting
 * offset at alpha 1, in 0.3 seconds. Each test then steps a fixed number of frames, so frame count
 * times frame time tells how far the tween should be.
 */
using System.Numerics;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class TweenTests
{
    private static readonly Vector2 Rest = new(30f, -12f);

    /// <summary>
    /// The default frame time does not divide the 0.3 second duration evenly, so frames don't land
    /// on the end by themselves: 21 frames make 0.2877 seconds and 22 make 0.3014. The exact
    /// comparisons therefore need the tween to clamp to its ends.
    /// </summary>
    private static (Kerbside.Engine.Hosting.GameEngine Engine, Kerbside.Engine.Hosting.HeadlessHost Host, UITween Tween, UIRect Rect) Page(
        TweenEase ease, float frameTime = 0.0137f)
    {
        UITween? tween = null;
        UIRect? rect = null;
        var (engine, host) = TestEngine.With(s =>
        {
            var canvas = UIBuild.Canvas(s);
            rect = UIBuild.Panel(canvas.Object, "page", UIAnchor.Center, new Vector2(400f, 300f), Rest).Object.GetComponent<UIRect>();
            tween = UIBuild.PageTween(rect!, new Vector2(600f, 0f), duration: 0.3f, hideWhenRewound: false);
            tween.Ease = ease;
            tween.AnimateScale = true;
            tween.ScaleFrom = new Vector2(0.7f);
            tween.ScaleTo = Vector2.One;
        }, frameTime);
        return (engine, host, tween!, rect!);
    }

    [Theory]
    [InlineData(TweenEase.Linear)]
    [InlineData(TweenEase.OutCubic)]
    [InlineData(TweenEase.OutBack)]
    public void PlayedBackwardsReturnsExactlyToItsStart(TweenEase ease)
    {
        var (_, host, tween, rect) = Page(ease);
        tween.Restart();
        // Read before any host step, so Restart itself has to place the rectangle at the start.
        var start = (rect.Offset, rect.Scale, rect.Alpha);
        Assert.Equal((Rest + new Vector2(600f, 0f), new Vector2(0.7f), 0f), start);

        // Nine frames are about 0.123 of the 0.3 seconds, so the reversal happens in mid-flight.
        host.Step(9); // part of the way, at an odd frame time
        Assert.NotEqual(start, (rect.Offset, rect.Scale, rect.Alpha));
        tween.PlayBackwards();
        // Sixty frames are about 0.82 seconds, well past the duration; the surplus must not move
        // the values beyond the end.
        host.Step(60);
        Assert.Equal(start, (rect.Offset, rect.Scale, rect.Alpha));
        Assert.False(tween.IsPlaying);

        // A full play forwards ends exactly at rest, and backwards from there exactly at the start again.
        tween.Restart();
        host.Step(60);
        Assert.Equal((Rest, Vector2.One, 1f), (rect.Offset, rect.Scale, rect.Alpha));
        tween.PlayBackwards();
        host.Step(60);
        Assert.Equal(start, (rect.Offset, rect.Scale, rect.Alpha));
    }

    [Fact]
    public void RunsWhileTheGameIsPausedAndRestartsFromTheBeginning()
    {
        var (engine, host, tween, rect) = Page(TweenEase.Linear, frameTime: 0.05f);
        engine.Clock.TimeScale = 0f;
        tween.Restart();
        // Three frames of 0.05 are 0.15 seconds, half the duration, counted although the game
        // clock's scale is zero.
        host.Step(3);
        Assert.Equal(0.5f, tween.Progress, 4);
        Assert.Equal(0.5f, rect.Alpha, 4);

        tween.Restart();
        Assert.Equal(0f, tween.Progress);
        Assert.Equal(0f, rect.Alpha);
        host.Step(6);
        Assert.Equal(1f, tween.Progress);
    }

    [Fact]
    public void GameTimeTweenStandsStillWhilePaused()
    {
        var (engine, host, tween, _) = Page(TweenEase.Linear, frameTime: 0.05f);
        // The counterpart of the paused test above: with this off, the tween follows the scaled
        // clock and gains nothing from the same three frames.
        tween.UnscaledTime = false;
        engine.Clock.TimeScale = 0f;
        tween.Restart();
        host.Step(3);
        Assert.Equal(0f, tween.Progress);
    }

    [Fact]
    public void BackwardsOnAHiddenPageLandsOnTheStartAtOnce()
    {
        var (_, host, tween, rect) = Page(TweenEase.OutCubic);
        tween.Restart();
        host.Step(60);
        rect.Object.SetActive(false);
        // No host step follows, because an inactive object would not be advanced by one; the call
        // has to jump to the start by itself.
        tween.PlayBackwards();
        Assert.Equal(0f, tween.Progress);
        Assert.Equal(0f, rect.Alpha);
    }

    [Fact]
    public void NewTweenRestsWhereItsRectangleWasBuiltAndAnimatesOutFromThere()
    {
        var (_, host, tween, rect) = Page(TweenEase.OutCubic);
        tween.HideWhenRewound = true;
        // Restart is not called here, so these frames must leave the new tween resting at its
        // forward end and must not trigger the hiding.
        host.Step(5);
        Assert.Equal((Rest, 1f), (rect.Offset, rect.Alpha));

        tween.PlayBackwards();
        // Two frames are about 0.027 seconds, enough to have left the resting end but far from the
        // start.
        host.Step(2);
        Assert.True(rect.Alpha is > 0f and < 1f);
        host.Step(60);
        Assert.False(rect.Object.ActiveSelf);
        Assert.Equal(Rest + new Vector2(600f, 0f), rect.Offset);
    }

    [Fact]
    public void PageThatAnimatesOutHidesItselfAtTheStart()
    {
        var (_, host, tween, rect) = Page(TweenEase.OutCubic);
        tween.HideWhenRewound = true;
        int completions = 0;
        tween.OnComplete.Add(() => completions++);
        tween.Restart();
        host.Step(60);
        tween.PlayBackwards();
        // Ten frames are about 0.137 seconds, so the page is still on its way and must stay
        // active; hiding comes only on arrival.
        host.Step(10);
        Assert.True(rect.Object.ActiveSelf);
        host.Step(50);
        Assert.False(rect.Object.ActiveSelf);
        // One completion for the forward play and one for the backward play.
        Assert.Equal(2, completions);
    }
}
