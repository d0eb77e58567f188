/*
 * Measures what the engine spends on calling components, by running frames over a scene whose
 * components do nothing.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;

namespace Kerbside.Bench;

/// <summary>The frame loop's own cost: 10,000 components with empty steps.</summary>
public static class EngineBench
{
    private sealed class Empty : Component
    {
        /// <summary>
        /// The bodies stay empty so that the measured time is the engine's own; any work here would
        /// be counted 10,000 times per call round.
        /// </summary>
        protected internal override void Update() { }
        protected internal override void PhysicsStep() { }
        protected internal override void AfterFrame() { }
    }

    public static void Run()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(0, "bench", s =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var o = s.Create($"o{i}");
                for (int j = 0; j < 10; j++) o.AddComponent<Empty>();
            }
        });
        // Loading happens before the measurements, so building the 1,000 objects with 10
        // components each is not counted.
        engine.Scenes.LoadNow(0);
        void Frame() => engine.Frame(1f / 60f);
        Measure.Print("frame_us", Measure.MicrosPerCall(Frame, 1000));
        Measure.PrintBytes("alloc_bytes_per_frame", Measure.BytesPerCall(Frame, 1000));
    }
}
