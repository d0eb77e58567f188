using System.Diagnostics;
using System.Numerics;
using Kerbside.Content.Scenes.Demo;
using Kerbside.Desktop.Rendering;
using Kerbside.Desktop;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Raylib_cs;

namespace Kerbside.Bench;

/// <summary>
/// Frame time of the demo scene with 2,000 crates at 1280×720 in a real window, against a bare raylib loop that
/// draws the same crates and ground instanced with the same shaders, sun shadow pass and sky clear, and nothing else.
/// <c>frame_ms</c> is the scene's core — lit ground and roads, the crates, the falling block, music — which is what
/// the bare loop draws too; <c>showcase_frame_ms</c> is the whole show piece, with its trees, street lamps and their
/// lights, smoke and fire, and the UI menu with a live minimap (a second view of the scene), none of which the bare
/// loop draws. The three are measured in interleaved blocks so load from elsewhere on the machine hits them alike.
/// To see what a part of the scene costs, hide it by name: KERBSIDE_BENCH_HIDE="Trees,Demo Menu". The rear-view mirror's
/// figures follow, from the gameplay scene (<see cref="MirrorBench"/>).
/// </summary>
public static class RenderBench
{
    private const int Boxes = 2000;
    private const int Warmup = 60;
    private const int Measured = 300;
    private const int Block = 10;
    private const int Settle = 3;
    private const int Width = 1280;
    private const int Height = 720;

    public static void Run()
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("render bench: needs a display (run it under Xvfb)");
            Environment.Exit(2);
        }

        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(DemoScene.BuildIndex, "demo", s => DemoScene.Build(s, Boxes));
        engine.Scenes.LoadNow(DemoScene.BuildIndex);
        foreach (var name in (Environment.GetEnvironmentVariable("KERBSIDE_BENCH_HIDE") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            engine.ActiveScene.FindByName(name)?.SetActive(false);

        var host = new DesktopHost(engine, new DesktopRunOptions { Width = Width, Height = Height, Vsync = false, FixedFrameTime = 1f / 60f });
        var error = host.Open();
        if (error != null) throw new InvalidOperationException(error);
        var frameMs = new List<double>(Measured);
        var showcaseMs = new List<double>(Measured);
        var bareMs = new List<double>(Measured);
        var showcase = new List<Kerbside.Engine.Objects.SceneObject>();
        foreach (var name in DemoScene.ShowcaseObjects)
            if (engine.ActiveScene.FindByName(name) is { ActiveSelf: true } o) showcase.Add(o);
        long allocated = 0;
        int hostFrames = 0;
        int drawCalls;
        long targetTicks;
        try
        {
            // Past the first fall and impact (physics pools fill on first contact), then warm the drawing.
            new HeadlessHost(engine, 1f / 60f).RunFor(8f);
            Measure.WarmUp(() => host.Step(), Warmup);
            host.EngineTicks = host.DrawTicks = host.PresentTicks = host.UiTicks = 0;
            host.Renderer!.TargetTicks = 0;
            Array.Clear(host.Allocated);
            using var bare = new BareLoop(CollectCrates(engine));
            Measure.WarmUp(bare.Frame, Warmup / 4);
            // Blocks of each, interleaved, so load from elsewhere on the machine hits both alike.
            var sw = new Stopwatch();
            for (int block = 0; block < Measured / Block; block++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Block; i++)
                {
                    sw.Restart();
                    host.Step();
                    showcaseMs.Add(sw.Elapsed.TotalMilliseconds);
                }
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                // The core alone; the first frames after switching the dressing off regroup the static geometry.
                Unmeasured(host, () => Showcase(showcase, false));
                before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Block; i++)
                {
                    sw.Restart();
                    host.Step();
                    frameMs.Add(sw.Elapsed.TotalMilliseconds);
                }
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                Unmeasured(host, () => Showcase(showcase, true));
                hostFrames += 2 * Block;
                for (int i = 0; i < Block; i++)
                {
                    sw.Restart();
                    bare.Frame();
                    bareMs.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            drawCalls = host.Renderer!.DrawCalls;
            targetTicks = host.Renderer.TargetTicks;
        }
        finally
        {
            host.Close();
        }

        double frame = Median(frameMs);
        double bareFrame = Median(bareMs);
        double showcaseFrame = Median(showcaseMs);
        Measure.Print("frame_ms", frame);
        Measure.Print("bare_frame_ms", bareFrame);
        Measure.Print("frame_ratio", frame / bareFrame);
        Measure.Print("showcase_frame_ms", showcaseFrame);
        Measure.Print("showcase_frame_ratio", showcaseFrame / bareFrame);
        Measure.PrintBytes("alloc_bytes_per_frame", allocated / (double)(showcaseMs.Count + frameMs.Count));
        Measure.Print("draw_calls", drawCalls);
        // Where a frame's time goes, over the measured frames of both the core and the show piece.
        double perFrame = 1000.0 / Stopwatch.Frequency / hostFrames;
        Measure.Print("engine_ms", host.EngineTicks * perFrame);
        Measure.Print("issue_ms", host.DrawTicks * perFrame);
        Measure.Print("present_ms", host.PresentTicks * perFrame);
        Measure.Print("ui_issue_ms", host.UiTicks * perFrame);
        Measure.Print("target_cameras_issue_ms", targetTicks * perFrame);
        string[] parts = ["input", "engine", "scene", "ui", "present", "audio"];
        for (int i = 0; i < parts.Length; i++) Measure.PrintBytes($"alloc_{parts[i]}_bytes_per_frame", host.Allocated[i] / (double)hostFrames);
        MirrorBench.Run();
    }

    /// <summary>Runs a change and the frames that settle it without counting their time or allocations.</summary>
    private static void Unmeasured(DesktopHost host, Action change)
    {
        var allocated = (long[])host.Allocated.Clone();
        var (engine, draw, present, ui, targets) = (host.EngineTicks, host.DrawTicks, host.PresentTicks, host.UiTicks, host.Renderer!.TargetTicks);
        change();
        for (int i = 0; i < Settle; i++) host.Step();
        Array.Copy(allocated, host.Allocated, allocated.Length);
        (host.EngineTicks, host.DrawTicks, host.PresentTicks, host.UiTicks, host.Renderer.TargetTicks) = (engine, draw, present, ui, targets);
    }

    private static void Showcase(List<Kerbside.Engine.Objects.SceneObject> objects, bool on)
    {
        foreach (var o in objects) o.SetActive(on);
    }

    private static List<(Matrix4x4 World, Kerbside.Engine.Rendering.Color Color)> CollectCrates(GameEngine engine)
    {
        var list = new List<(Matrix4x4, Kerbside.Engine.Rendering.Color)>();
        var root = engine.ActiveScene.FindByName("Crates");
        if (root == null) return list;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>()) list.Add((r.Transform.LocalToWorld, r.Material!.Color));
        return list;
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
