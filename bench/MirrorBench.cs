/*
 * Times frames in alternating blocks with the mirror on and off, so that slow drift in machine
 * load falls on both sides alike. Run loads the scene, opens the window, warms up with the mirror
 * on, then fills one list of frame times and one allocation total per state. Switch changes the
 * state between blocks and takes one unmeasured step. The medians and bytes per frame are printed
 * after the window is closed.
 */
using System.Diagnostics;
using Kerbside.Content;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Desktop;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Cameras;
using Kerbside.Game.State;

namespace Kerbside.Bench;

/// <summary>
/// What the rear-view mirror costs: the gameplay scene at 1280×720 in a real window, seen from the vehicle's cabin
/// view, with the mirror drawing against the same view with the mirror switched off, in interleaved blocks.
/// </summary>
public static class MirrorBench
{
    private const int Warmup = 60;
    /// <summary>
    /// Measured should stay a multiple of this: 240 / 10 gives 24 blocks per state, and integer
    /// division would drop a remainder.
    /// </summary>
    private const int Measured = 240;
    private const int Block = 10;

    public static void Run()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Preferences.SetInt(PrefKeys.Mode, 4);
        GameContent.Register(engine);
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        // Vsync is off because waiting for the display would hide the difference in frame time.
        var host = new DesktopHost(engine, new DesktopRunOptions { Width = 1280, Height = 720, Vsync = false, FixedFrameTime = 1f / 60f });
        var error = host.Open();
        if (error != null) throw new InvalidOperationException(error);
        // Sized up front so that adding a sample does not grow the list inside the counted
        // allocations.
        var withMirror = new List<double>(Measured);
        var without = new List<double>(Measured);
        long allocated = 0, allocatedOff = 0;
        try
        {
            new HeadlessHost(engine, 1f / 60f).RunFor(2f);
            var chase = engine.ActiveScene.FindFirst<VehicleCamera>()!;
            var mirror = engine.ActiveScene.FindFirst<RearViewMirror>()!;
            // One past the last index of the list selects the cabin view, which the mirror needs
            // to show.
            chase.Switch = chase.cameraSwitchView.Count;
            Measure.WarmUp(() => host.Step(), Warmup);
            var sw = new Stopwatch();
            for (int block = 0; block < Measured / Block; block++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Block; i++)
                {
                    sw.Restart();
                    host.Step();
                    withMirror.Add(sw.Elapsed.TotalMilliseconds);
                }
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                Switch(host, mirror, false);
                // Read again after Switch, so the changeover step's allocations count towards
                // neither state.
                before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Block; i++)
                {
                    sw.Restart();
                    host.Step();
                    without.Add(sw.Elapsed.TotalMilliseconds);
                }
                allocatedOff += GC.GetAllocatedBytesForCurrentThread() - before;
                Switch(host, mirror, true);
            }
            // The last Switch turned the mirror back on; if it is still not showing, the figures
            // compared nothing and are discarded.
            if (!mirror.Showing) throw new InvalidOperationException("the mirror did not show in the cabin view");
        }
        finally
        {
            host.Close();
        }
        double on = RenderBench.Median(withMirror), off = RenderBench.Median(without);
        Measure.Print("mirror_frame_ms", on);
        Measure.Print("mirror_off_frame_ms", off);
        Measure.Print("mirror_cost_ratio", off > 0 ? on / off : 0);
        Measure.PrintBytes("mirror_alloc_bytes_per_frame", allocated / (double)withMirror.Count);
        Measure.PrintBytes("mirror_off_alloc_bytes_per_frame", allocatedOff / (double)without.Count);
    }

    private static void Switch(DesktopHost host, RearViewMirror mirror, bool on)
    {
        mirror.Enabled = on;
        if (mirror.MirrorCamera != null) mirror.MirrorCamera.Enabled = on;
        mirror.frame?.SetActive(on);
        // Absorbs the changeover in an untimed frame before the next block starts.
        host.Step();
    }
}
