using Kerbside.Content;
using Kerbside.Content.Scenes.Demo;
using Kerbside.Content.Scenes.TestTrack;
using Kerbside.Desktop;
using Kerbside.EndToEnd.Tests.Harness;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;

namespace Kerbside.EndToEnd.Tests.Rendering;

/// <summary>
/// A scene loaded in the background in a real window is never shown before its objects have started: the frame
/// that swaps it in keeps the last picture up, so the player never sees the new scene as it was built.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class SceneSwapFrameTests
{
    [Fact]
    public void NoFrameOnScreenShowsASceneWhoseObjectsHaveNotStarted()
    {
        TestDisplay.InThisProcess(SwapInAWindow);
    }

    private static void SwapInAWindow()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        engine.Scenes.LoadNow(DemoScene.BuildIndex);
        // A player's run: real frame times, no fixed step.
        var host = new DesktopHost(engine, new DesktopRunOptions { Width = 640, Height = 360 });
        Assert.Null(host.Open());
        int shownUnstarted = 0, shownAfterSwap = 0;
        host.Presented += _ =>
        {
            // Objects made during a frame start in the next one, so a few may wait; a scene as built waits whole.
            var live = engine.ActiveScene.LiveComponents;
            int due = live.Count(c => c.State == LifecycleState.Created && c.Enabled && c.Object.ActiveInHierarchy);
            if (due * 2 > live.Count) shownUnstarted++;
            if (engine.ActiveScene.BuildIndex == TestTrackScene.BuildIndex) shownAfterSwap++;
        };
        try
        {
            for (int i = 0; i < 5; i++) host.Step();
            engine.Scenes.LoadInBackground(TestTrackScene.BuildIndex);
            for (int i = 0; i < 2000 && shownAfterSwap < 5; i++) host.Step();
        }
        finally
        {
            host.Close();
        }
        Assert.Equal(5, shownAfterSwap);
        Assert.Equal(0, shownUnstarted);
    }
}
