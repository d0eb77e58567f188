/*
 * Clicks the ghost car row of the settings page in a headless engine and checks both the stored
 * switch and the text on show. The page is built as scene 0, opened, then driven through the row's
 * Next and Previous buttons, with a step after each action so the engine can process it.
 */
using Kerbside.Content.Settings;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Replays;
using Kerbside.Game.Settings;

namespace Kerbside.Content.Tests.Settings;

// The page counts open pages in a static field, so it keeps away from other scenes' tests.
[Collection(GameplaySceneCollection.Name)]
public class SettingsPageTests
{
    [Fact]
    public void TheGameTabSwitchesTheGhostCarOffAndOnAndShowsTheChoice()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        SettingsPage? page = null;
        engine.Scenes.Register(0, "settings", s => page = SettingsPageBuilder.Build(s, 0));
        engine.Scenes.LoadNow(0);
        var host = new HeadlessHost(engine, 1f / 60f);
        host.Step();
        page!.Open(3);
        host.Step();
        var row = page.Object.FindChild("Ghost car of the best run") ?? throw new InvalidOperationException("no ghost row");
        var shown = row.FindChild("Value")!.GetComponent<UIText>()!;
        // The starting text is kept rather than spelled out, so the wording may change as long as
        // off reads differently from on.
        string on = shown.Text;
        Assert.True(GhostCar.SwitchedOn(engine));

        Click(engine, host, row.FindChild("Next")!);
        Assert.False(GhostCar.SwitchedOn(engine));
        Assert.NotEqual(on, shown.Text);

        Click(engine, host, row.FindChild("Previous")!);
        Assert.True(GhostCar.SwitchedOn(engine));
        Assert.Equal(on, shown.Text);
        page.Close();
        host.Step();
    }

    /// <summary>
    /// Press and release fall in separate steps, so the engine sees the button down in one frame
    /// and up in the next.
    /// </summary>
    private static void Click(GameEngine engine, HeadlessHost host, SceneObject button)
    {
        engine.Input.SetMousePosition(button.GetComponent<UIRect>()!.ScreenCenter);
        engine.Input.PressMouseButton(0);
        host.Step();
        engine.Input.ReleaseMouseButton(0);
        host.Step();
    }
}
