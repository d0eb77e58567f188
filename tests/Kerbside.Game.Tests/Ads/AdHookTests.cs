/*
 * Exercises the advert requests and the screen messages of the game's services, with a desktop or
 * a throwing host standing where the platform's activity would be. Requests go through OpenAD to
 * its currentActivity, and a finished video comes back through VideoManager, which runs the stored
 * callback. OpenAD, VideoManager, ErrorHandle and AssetsManager are reached through static
 * members, so a test sets the host it needs after starting its rig. Timings are counted in frames
 * of a fixed length.
 */
using System.Reflection;
using Kerbside.Engine.Assets;
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Storage;
using Kerbside.Game.State;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Services;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Services;
using Kerbside.Game.Tests.Services;

namespace Kerbside.Game.Tests.Ads;

public class AdHookTests
{
    /// <summary>
    /// Counts each call before throwing, so a test can tell that the request reached the host even
    /// though it failed there.
    /// </summary>
    private sealed class ThrowingHost : IHostActivity
    {
        public int Calls;

        public void CallMethod(string methodName)
        {
            Calls++;
            throw new MissingMethodException("host", methodName);
        }
    }

    /// <summary>
    /// Reports a finished video the way the host would. OnComplete is not public and is looked up
    /// by its name as a string, so renaming it compiles but makes these tests fail with a null
    /// reference.
    /// </summary>
    private static void HostCompletes(VideoManager manager) =>
        typeof(VideoManager).GetMethod("OnComplete", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(manager, null);

    [Fact]
    public void A_completion_runs_the_newest_callback_and_runs_it_again_on_every_further_completion()
    {
        var rig = ServiceRig.Start(scene => scene.Create(VideoManager.ObjectName).AddComponent<VideoManager>());
        rig.Host.Step();
        var manager = VideoManager.Instance;
        int coins = 0;

        // A completion with no callback stored must pass without an exception.
        HostCompletes(manager);
        Assert.Equal(0, coins);

        manager.WatchVideo(() => coins += 1);
        manager.WatchVideo(() => coins += 8000);
        HostCompletes(manager);
        HostCompletes(manager);
        // Two completions of 8000 each. The first callback was replaced, so its 1 coin is missing,
        // and the second was not cleared after running.
        Assert.Equal(16000, coins);
    }

    [Fact]
    public void A_later_video_manager_removes_itself_and_the_first_survives_the_load()
    {
        var rig = ServiceRig.Start(scene => scene.Create(VideoManager.ObjectName).AddComponent<VideoManager>());
        rig.Host.Step();
        var first = VideoManager.instance;
        // Loading the scene again runs its build action again and so creates a second manager
        // while the first is alive.
        rig.Engine.Scenes.LoadNow(0);
        rig.Host.Step(2);

        Assert.Same(first, VideoManager.instance);
        Assert.Equal(LifecycleState.Started, first!.State);
        // Nothing of that name is left in the scene: the newcomer is gone, and the survivor is no
        // longer among the scene's own objects.
        Assert.Null(rig.Scene.FindByName(VideoManager.ObjectName));
    }

    [Fact]
    public void The_desktop_video_pays_once_when_watched_to_the_end_nothing_when_cancelled_and_the_coins_are_saved()
    {
        // A folder of its own keeps the saved preferences apart from other runs and lets the end
        // of the test reopen them from disk.
        var folder = Directory.CreateTempSubdirectory("kerbside-video-").FullName;
        try
        {
            var rig = ServiceRig.Start(scene => scene.Create(VideoManager.ObjectName).AddComponent<VideoManager>(), frameTime: 0.1f, dataFolder: folder);
            var host = new DesktopAdHost(rig.Engine) { VideoSeconds = 1f };
            OpenAD.Instance.currentActivity = host;
            var prefs = rig.Engine.Preferences;
            // Adds to the stored amount instead of setting it, so a double payment would show up
            // as 16000.
            void Pay() => prefs.SetInt(PrefKeys.Tcoins, prefs.GetInt(PrefKeys.Tcoins) + 8000);
            rig.Host.Step();

            VideoManager.Instance.WatchVideo(Pay);
            var panel = host.Playing!;
            // Five frames of 0.1 are half of the one-second video, hence a bar about half full and
            // no payment yet.
            rig.Host.Step(5);
            Assert.Equal(0, prefs.GetInt(PrefKeys.Tcoins));
            Assert.InRange(panel.fill!.FillAmount, 0.4f, 0.6f);
            // Brings the total to 1.1 seconds, just past the end.
            rig.Host.Step(6);
            Assert.Equal(8000, prefs.GetInt(PrefKeys.Tcoins));
            Assert.Null(host.Playing);
            Assert.Null(rig.Scene.FindByName(RewardedVideoPanel.ObjectName));

            VideoManager.Instance.WatchVideo(Pay);
            host.Playing!.Cancel();
            // Two seconds, longer than the whole video, so a cancelled one that kept running would
            // have paid by now.
            rig.Host.Step(20);
            Assert.Equal(8000, prefs.GetInt(PrefKeys.Tcoins));
            Assert.Equal(["WatchVideo", "WatchVideo"], host.Requests);

            // The engine is disposed before a second store opens the same folder, so the value
            // read next comes from what was saved and not from memory.
            rig.Engine.Dispose();
            using var reopened = new PreferenceStore(new Log { WriteToConsole = false }, folder);
            Assert.Equal(8000, reopened.GetInt(PrefKeys.Tcoins));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Play_time_advert_comes_only_once_more_than_thirty_seconds_passed_and_not_while_paused()
    {
        var rig = ServiceRig.Start(scene => scene.Create("Advert").AddComponent<Add30AD>());
        var host = new DesktopAdHost(rig.Engine);
        OpenAD.Instance.currentActivity = host;
        // A frame of zero length lets the component come into play without adding to its time.
        rig.Engine.Frame(0f);
        // 480 sixteenths are exactly 30 seconds, and a sixteenth has no rounding error in binary,
        // so this tests the limit itself: 30 is not yet enough.
        for (int i = 0; i < 480; i++) rig.Engine.Frame(1f / 16f);
        Assert.Empty(host.Requests);

        rig.Engine.Clock.TimeScale = 0f;
        // This frame would pass the limit if paused time counted.
        rig.Engine.Frame(1f / 16f);
        Assert.Empty(host.Requests);
        rig.Engine.Clock.TimeScale = 1f;

        rig.Engine.Frame(0.02f);
        Assert.Equal(["Show30s"], host.Requests);
        // The counter goes back to zero, not to the 0.02 seconds left over.
        Assert.Equal(0f, rig.Scene.FindFirst<Add30AD>()!.addAD);
    }

    [Fact]
    public void Whatever_the_host_throws_the_request_returns_normally()
    {
        var rig = ServiceRig.Start(_ => { });
        var host = new ThrowingHost();
        OpenAD.Instance.currentActivity = host;
        OpenAD.Instance.YSAD("HomePage", false);
        OpenAD.Instance.ADVideo("WatchVideo", () => throw new InvalidOperationException("never run"), 0);
        OpenAD.Instance.currentActivity = null;
        OpenAD.Instance.YSAD("Show30s", false);
        // YSAD and ADVideo reached the throwing host once each; the request made with no activity
        // set has nothing to call and must return as well.
        Assert.Equal(2, host.Calls);

        // Unknown names reach the desktop host and change nothing.
        var desktop = new DesktopAdHost(rig.Engine);
        OpenAD.Instance.currentActivity = desktop;
        OpenAD.Instance.YSAD("MoreGames", true);
        Assert.Null(desktop.Playing);
        Assert.DoesNotContain(rig.Log, l => l.Contains("MoreGames"));
    }

    [Fact]
    public void Start_up_advert_comes_after_a_second_and_a_half_and_the_ad_manager_is_made_once()
    {
        var rig = ServiceRig.Start(scene => scene.Create("Start-up").AddComponent<AddADManager>(), frameTime: 0.1f);
        rig.Engine.Resources.RegisterTemplate(ADManager.ResourceName, new ObjectTemplate(ADManager.ResourceName, () =>
        {
            // The root's own name differs from the resource name on purpose of the lookup below:
            // the kept object is found by ADManager.ResourceName, so the name must come from the
            // template.
            var o = new SceneObject("template root");
            o.AddComponent<ADManager>();
            return o;
        }));
        var host = new DesktopAdHost(rig.Engine);
        OpenAD.Instance.currentActivity = host;
        // The scene was created before the template was registered: load it again now that the template exists.
        AssetsManager.Instance.assetsCache.Clear();
        rig.Engine.Scenes.LoadNow(0);
        // Fourteen frames are 1.4 seconds and the next two make 1.6, on either side of the one and
        // a half second delay.
        rig.Host.Step(14);
        Assert.Empty(host.Requests);
        rig.Host.Step(2);
        Assert.Equal(["HomePage"], host.Requests);

        rig.Engine.Scenes.LoadNow(0);
        rig.Host.Step(20);
        Assert.Equal(["HomePage", "HomePage"], host.Requests);
        // The second load asks for the advert again but must find the manager already among the
        // kept objects and not add another.
        Assert.Single(rig.Engine.Scenes.KeptScene.Roots, r => r.Name == ADManager.ResourceName && r.GetComponent<ADManager>() != null);
    }

    [Fact]
    public void Error_text_shows_for_four_seconds_and_an_earlier_call_ending_clears_a_later_one()
    {
        UIText? text = null;
        var rig = ServiceRig.Start(scene =>
        {
            var canvas = UIBuild.Canvas(scene).Object;
            text = UIBuild.Label(canvas, "Error", "", UIAnchor.Center, new(400f, 40f));
            canvas.AddComponent(new ErrorHandle { errorText = text });
        }, frameTime: 1f / 16f);
        rig.Host.Step();

        ErrorHandle.instance!.ShowError("金币不足");
        Assert.Equal("金币不足", text!.Text);
        // Two seconds of the first message's four have passed when the second replaces it.
        rig.Host.Step(32);
        ErrorHandle.instance.ShowError("second message");
        rig.Host.Step(16);
        Assert.Equal("second message", text.Text);
        // Four seconds after the first call but only two after the second: the first call's timer
        // empties the text regardless of which message it holds.
        rig.Host.Step(16);
        Assert.Equal("", text.Text);
        // The second call's own end passes too, before the next message.
        rig.Host.Step(32);

        GameLanguage.Choose(rig.Engine, chinese: false);
        ErrorHandle.instance.ShowError("金币不足");
        // 62 frames are 3.875 seconds, so the message still stands; two more reach four seconds
        // exactly. With English chosen, the Chinese text passed in is shown translated.
        rig.Host.Step(62);
        Assert.Equal("Not enough coins", text.Text);
        rig.Host.Step(2);
        Assert.Equal("", text.Text);
    }
}
