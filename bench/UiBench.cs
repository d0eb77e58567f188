using System.Numerics;
using Kerbside.Content.Scenes.Demo;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;

namespace Kerbside.Bench;

/// <summary>
/// The demo menu's cost per frame, headless: layout, pointer routing, tints, tweens and gauges, with a scripted
/// pointer that hovers, holds the pedal and turns pages. Baseline: the same frame loop with an empty scene.
/// </summary>
public static class UiBench
{
    public static void Run()
    {
        double empty = EmptyFrameMicros();

        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(0, "menu", s =>
        {
            var follow = s.Create("Follow", new Vector3(0f, 0f, 0f));
            DemoMenu.Build(s, follow);
            for (int i = 0; i < 20; i++) s.Create($"marker {i}", new Vector3(i * 7f - 70f, 0f, i * 3f)).AddComponent<MinimapMarker>();
        });
        engine.Scenes.LoadNow(0);
        var canvas = engine.ActiveScene.FindFirst<Canvas>()!;
        var minimap = engine.ActiveScene.FindFirst<MinimapDisplay>()!;
        var placements = new List<MinimapMarkerPlacement>();

        // Screen points of the pedal and the two page buttons, from the first layout.
        engine.Frame(1f / 60f);
        Vector2 Centre(string name) => canvas.Object.FindChild(name)!.GetComponent<UIRect>()!.ScreenCenter;
        var pedal = Centre("Pedal");
        var settings = Centre("Settings");
        var back = Centre("Back");

        long frame = 0;
        void Frame()
        {
            var input = engine.Input;
            int phase = (int)(frame % 240);
            // Hover across the screen, hold the pedal for a while, then go to the settings page and back.
            if (phase < 60) input.SetMousePosition(new Vector2(100f + phase * 15f, 300f));
            else if (phase == 60) { input.SetMousePosition(pedal); input.PressMouseButton(0); }
            else if (phase == 120) input.ReleaseMouseButton(0);
            else if (phase == 130) { input.SetMousePosition(settings); input.PressMouseButton(0); }
            else if (phase == 131) input.ReleaseMouseButton(0);
            else if (phase == 180) { input.SetMousePosition(back); input.PressMouseButton(0); }
            else if (phase == 181) input.ReleaseMouseButton(0);
            engine.Frame(1f / 60f);
            // What the renderer asks of the engine each frame.
            canvas.Layout();
            minimap.CollectMarkers(placements);
            frame++;
        }

        // A long warm-up lets the JIT settle on its optimised code before timing.
        double menu = Measure.MicrosPerCall(Frame, 9600, warmup: 20000);
        Measure.Print("empty_frame_us", empty);
        Measure.Print("menu_frame_us", menu);
        Measure.Print("menu_over_empty", menu / Math.Max(empty, 1e-6));
        Measure.Print("graphics", canvas.DrawList.Count);
        Measure.Print("layout_us", Measure.MicrosPerCall(canvas.Layout, 9600, warmup: 20000));
        Measure.Print("markers_us", Measure.MicrosPerCall(() => minimap.CollectMarkers(placements), 9600, warmup: 20000));
        Measure.PrintBytes("alloc_bytes_per_frame", Measure.BytesPerCall(Frame, 4800, warmup: 480));
    }

    private static double EmptyFrameMicros()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(0, "empty", _ => { });
        engine.Scenes.LoadNow(0);
        return Measure.MicrosPerCall(() => engine.Frame(1f / 60f), 9600, warmup: 20000);
    }
}
