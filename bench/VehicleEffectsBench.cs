using System.Diagnostics;
using System.Numerics;
using Kerbside.Content.Scenes.TestTrack;
using Kerbside.Desktop;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Game.Vehicle;

namespace Kerbside.Bench;

/// <summary>
/// What the vehicle's looks and sounds cost: <c>effects_us</c>, the time per physics step of the lamps, the
/// steering-wheel model, the surface effects, the tyre marks and the engine layers, for one car sliding
/// sideways on the test track (smoke, skid sound and marks all working), against the same car with none of
/// them; <c>slide_alloc_bytes_per_frame</c>, what a sliding frame allocates; and, in a real window,
/// <c>dent_ms</c>: what the worst frame that dents the body takes beyond an ordinary frame, the new vertices'
/// trip to the GPU included (<c>dent_work_ms</c> is the dent and the upload timed on their own).
/// </summary>
public static class VehicleEffectsBench
{
    private const float FrameTime = 0.02f;              // one physics step a frame
    private const float SlideSpeed = 12f;               // m/s sideways
    private const int Blocks = 12;
    private const int Block = 50;

    public static void Run()
    {
        Effects();
        Dent();
    }

    private static void Effects()
    {
        using var full = Sliding(strip: false);
        using var bare = Sliding(strip: true);
        var sw = new Stopwatch();
        double fullTicks = 0, bareTicks = 0;
        long allocated = 0;
        for (int b = 0; b < Blocks; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < Block; i++) full.Frame();
            fullTicks += sw.Elapsed.TotalMicroseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            sw.Restart();
            for (int i = 0; i < Block; i++) bare.Frame();
            bareTicks += sw.Elapsed.TotalMicroseconds;
        }
        int frames = Blocks * Block;
        Measure.Print("effects_us", Math.Max(0, (fullTicks - bareTicks) / frames));
        Measure.PrintBytes("slide_alloc_bytes_per_frame", allocated / (double)frames);
        var marks = full.Engine.ActiveScene.FindFirst<SkidMarks>();
        Measure.Print("slide_mark_segments", marks?.SegmentCount ?? 0);
    }

    /// <summary>The test track's car pushed sideways every frame with the handbrake on: a steady slide.</summary>
    private sealed class Slide : IDisposable
    {
        public required GameEngine Engine { get; init; }
        public required HeadlessHost Host { get; init; }
        public required VehicleControl Car { get; init; }

        public void Frame()
        {
            var body = Car.myRigidbody!;
            var v = body.Velocity;
            var side = Car.Transform.Right * SlideSpeed;
            body.Velocity = new Vector3(side.X, v.Y, side.Z);
            Host.Step();
        }

        public void Dispose() => Engine.Dispose();
    }

    private static Slide Sliding(bool strip)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(TestTrackScene.BuildIndex, "test track", TestTrackScene.Build);
        engine.Scenes.LoadNow(TestTrackScene.BuildIndex);
        var scene = engine.ActiveScene;
        var car = scene.FindFirst<VehicleControl>()!;
        if (strip)
        {
            // The same car without its lamps, steering-wheel model, wheel effects, tyre marks or engine layers.
            car.carLights = new VehicleControl.CarLights();
            car.carSetting.carSteer = null;
            car.carParticles.brakeParticlePerfab = null;
            car.carSetting.hitGround = [];
            car.carSounds.IdleEngine = car.carSounds.LowEngine = car.carSounds.HighEngine = null;
            foreach (var glow in car.Object.GetComponentsInChildren<LampGlow>()) glow.Enabled = false;
            scene.FindFirst<SkidMarks>()!.Object.SetActive(false);
        }
        var host = new HeadlessHost(engine, FrameTime);
        host.Step(50);
        engine.Input.SetKey(KeyNames.Parse("space"), true);
        var slide = new Slide { Engine = engine, Host = host, Car = car };
        for (int i = 0; i < 200; i++) slide.Frame();      // every wheel's effect made, the marks' budget part used
        return slide;
    }

    private static void Dent()
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("vehicle bench: dent_ms needs a display (run it under Xvfb)");
            return;
        }
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(TestTrackScene.BuildIndex, "test track", TestTrackScene.Build);
        engine.Scenes.LoadNow(TestTrackScene.BuildIndex);
        var car = engine.ActiveScene.FindFirst<VehicleControl>()!;
        var damage = car.GetComponent<VehicleDamage>()!;
        var host = new DesktopHost(engine, new DesktopRunOptions { Width = 1280, Height = 720, Vsync = false, FixedFrameTime = 1f / 60f });
        var error = host.Open();
        if (error != null) throw new InvalidOperationException(error);
        var plain = new List<double>();
        var dentFrames = new List<double>();
        double worstWork = 0;
        try
        {
            for (int i = 0; i < 120; i++) host.Step();
            damage.OnMeshForce(car.Transform.TransformPoint(new Vector3(0f, 0.9f, -2.1f)), 0.1f);   // warm: a touch at the back
            for (int i = 0; i < 10; i++) host.Step();
            var gpu = host.Renderer!.Gpu;
            var sw = new Stopwatch();
            for (int d = 0; d < 20; d++)
            {
                for (int i = 0; i < 10; i++)
                {
                    sw.Restart();
                    host.Step();
                    plain.Add(sw.Elapsed.TotalMilliseconds);
                }
                // A blow somewhere along the front, as a wall would give it. The new vertices are written into
                // the GPU buffers here (timed with the dent), then the frame draws the dented body.
                var at = car.Transform.TransformPoint(new Vector3(-0.8f + 0.08f * d, 0.2f, 2.05f));
                sw.Restart();
                damage.OnMeshForce(at, 0.5f);
                foreach (var m in damage.meshfilters) if (m.Mesh != null) gpu.Mesh(m.Mesh);
                worstWork = Math.Max(worstWork, sw.Elapsed.TotalMilliseconds);
                host.Step();
                dentFrames.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        finally
        {
            host.Close();
        }
        plain.Sort();
        double median = plain[plain.Count / 2];
        // Frame times on a shared machine jump by tens of milliseconds on their own: the figure is what a dent
        // adds to a frame (its worst frame against the plain frames' median); the work itself is timed alone too.
        Measure.Print("dent_ms", Math.Max(0, dentFrames.Max() - median));
        Measure.Print("dent_work_ms", worstWork);
        Measure.Print("dent_frame_worst_ms", dentFrames.Max());
        Measure.Print("plain_frame_ms", median);
        Measure.Print("plain_frame_worst_ms", plain[^1]);
    }
}
