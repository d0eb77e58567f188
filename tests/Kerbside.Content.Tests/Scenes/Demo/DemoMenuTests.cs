/*
 * Plays the demo menu headless through simulated mouse input and checks its pages, stored minimap
 * height, locked button and pedal. Load builds the scene and runs one frame before handing back
 * the canvas, and Click finds an object by name and presses it at its current screen centre. Since
 * a click lands wherever the button is at that moment, a test that has just changed page steps the
 * host before it clicks there.
 */
using System.Numerics;
using Kerbside.Content.Scenes.Demo;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Content.Tests.Scenes.Demo;

public class DemoMenuTests
{
    /// <summary>
    /// Passing an engine in loads the menu again with that engine's preferences, which is how a
    /// second visit is played. The returned canvas belongs to the newly loaded scene, so use it
    /// instead of an earlier one.
    /// </summary>
    private static (GameEngine Engine, HeadlessHost Host, Canvas Canvas) Load(GameEngine? engine = null)
    {
        engine ??= new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(0, "menu", s => DemoMenu.Build(s, s.Create("Follow")));
        engine.Scenes.LoadNow(0);
        var host = new HeadlessHost(engine, 1f / 60f);
        host.Step();
        var canvas = engine.ActiveScene.FindFirst<Canvas>()!;
        return (engine, host, canvas);
    }

    /// <summary>
    /// Throws with the missing name, so a renamed object is easier to trace than through a null
    /// reference.
    /// </summary>
    private static SceneObject Find(Canvas canvas, string name) => canvas.Object.FindChild(name) ?? throw new InvalidOperationException(name);

    /// <summary>Clicks a button the way a player does: the mouse goes down on it and comes up a frame later.</summary>
    private static void Click(GameEngine engine, HeadlessHost host, Canvas canvas, string name)
    {
        var at = Find(canvas, name).GetComponent<UIRect>()!.ScreenCenter;
        engine.Input.SetMousePosition(at);
        engine.Input.PressMouseButton(0);
        host.Step();
        engine.Input.ReleaseMouseButton(0);
        host.Step();
    }

    [Fact]
    public void PagesChangeWithTheirTweensAlsoWhileTheGameIsPaused()
    {
        var (engine, host, canvas) = Load();
        var main = Find(canvas, "Main Page");
        var settings = Find(canvas, "Settings Page");
        // Taken before any tween has moved the page, to prove later that sliding out and back
        // leaves no leftover offset.
        var mainRest = main.GetComponent<UIRect>()!.Offset;
        engine.Clock.TimeScale = 0f;

        Click(engine, host, canvas, "Settings");
        Assert.True(settings.ActiveSelf);
        // Both pages are on screen while one slides out and the other in.
        Assert.True(main.ActiveSelf);
        // 60 frames are one second of host time, but the game clock stands still at time scale 0.
        // The tweens can only finish here if they do not depend on scaled time.
        host.Step(60);
        Assert.False(main.ActiveSelf);
        Assert.Equal(1f, settings.GetComponent<UITween>()!.Progress);

        Click(engine, host, canvas, "Back");
        host.Step(60);
        Assert.True(main.ActiveSelf);
        Assert.False(settings.ActiveSelf);
        Assert.Equal(mainRest, main.GetComponent<UIRect>()!.Offset);
        Assert.Equal(1f, main.GetComponent<UIRect>()!.Alpha);
    }

    [Fact]
    public void MinimapHeightChosenOnTheSettingsPageIsKeptForTheNextVisit()
    {
        var engine = new GameEngine();
        var (_, host, canvas) = Load(engine);
        Click(engine, host, canvas, "Settings");
        // Half a second lets the settings page slide in, so that the clicks on Higher hit the
        // button where it rests.
        host.Step(30);
        Click(engine, host, canvas, "Higher");
        Click(engine, host, canvas, "Higher");
        Assert.Equal(180f, engine.Preferences.GetFloat(MinimapDisplay.HeightKey));
        Assert.Equal("180 m", Find(canvas, "Height").GetComponent<UIText>()!.Text);

        // The height must reach both the new scene's minimap and its label, so each is read from
        // the second load and not from the first canvas.
        var (_, _, again) = Load(engine);
        Assert.Equal(180f, engine.ActiveScene.FindFirst<MinimapDisplay>()!.Height);
        Assert.Equal("180 m", Find(again, "Height").GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void LockedButtonIgnoresClicksAndPedalDrivesTheGauge()
    {
        var (engine, host, canvas) = Load();
        var status = Find(canvas, "Status").GetComponent<UIText>()!;
        string before = status.Text;
        Click(engine, host, canvas, "Locked");
        Assert.Equal(before, status.Text);

        var pedal = Find(canvas, "Pedal").GetComponent<UIButton>()!;
        engine.Input.SetMousePosition(pedal.Object.GetComponent<UIRect>()!.ScreenCenter);
        engine.Input.PressMouseButton(0);
        // The mouse stays down over these frames, because the gauge is read while the pedal is
        // still held.
        host.Step(3);
        Assert.True(pedal.IsHeld);
        Assert.Equal(1f, Find(canvas, "Fill").GetComponent<UIImage>()!.FillAmount);
        engine.Input.ReleaseMouseButton(0);
        host.Step();
        Assert.False(pedal.IsHeld);
    }
}
