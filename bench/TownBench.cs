using Kerbside.Content;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Desktop;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Raylib_cs;

namespace Kerbside.Bench;

/// <summary>
/// The town in a real window at 1280×720 with the sun's shadows: free mode with every traffic zone awake, frozen
/// after a few seconds of driving so each frame draws the same picture. <c>town_frame_ms</c> is the whole game
/// frame (input, engine step, scene, minimap, HUD, present). <c>town_bare_frame_ms</c> is a bare raylib loop
/// playing back what the scene renderer issued for one frozen frame (the shadow pass into its map, the main view's
/// merged cells, instanced batches, sky and particles, with their shaders, uniforms and matrices) and presenting
/// it: no engine, no HUD, no minimap or mirror picture. <c>town_scene_frame_ms</c> is the scene renderer itself
/// drawing the frozen scene and presenting it. The three are timed in interleaved blocks, once their code is
/// settled; <c>draws</c> and <c>triangles</c> are the recorded frame's.
/// <c>--arrival N</c> does the same for Arrival level N afterwards (the autopilot driving; default: the heaviest
/// one), as <c>arrival_*</c> figures; <c>--levers</c> weighs the renderer's savings one by one (see
/// <see cref="TownLevers"/>). KERBSIDE_BENCH_SHOT=FILE.png saves the frozen scene and, beside it, the
/// bare playback's picture.
/// </summary>
public static class TownBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Blocks = 15;
    private const int Block = 8;

    /// <summary>Arrival level (0-based) with the most triangles in view.</summary>
    private const int HeaviestArrival = 8;

    public static void Run()
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("town bench: needs a display (run it under Xvfb)");
            Environment.Exit(2);
        }
        bool arrival = BenchArgs.Flag("--arrival");
        int arrivalLevel = BenchArgs.Int("--arrival", HeaviestArrival);

        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        engine.Preferences.SetInt(PrefKeys.Mode, PlayModeRules.ToStored(PlayMode.FreeMode));
        engine.Preferences.SetInt(PrefKeys.CarID, 0);
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        var level = engine.ActiveScene.FindFirst<LevelManager>()!;
        foreach (var zone in level.carAIZone1) zone.SetActive(true);
        level.carAIZone1 = [];
        // The traffic spreads out and the level's opening panels go, then time stands still.
        new HeadlessHost(engine, 1f / 60f).RunFor(6f);
        engine.Clock.TimeScale = 0f;

        var host = new DesktopHost(engine, new DesktopRunOptions { Width = Width, Height = Height, Vsync = false, FixedFrameTime = 1f / 60f });
        var error = host.Open();
        if (error != null) throw new InvalidOperationException(error);
        var shot = Environment.GetEnvironmentVariable("KERBSIDE_BENCH_SHOT") is { Length: > 0 } s ? s : null;
        try
        {
            Time(host, engine, "town", shot, allocations: true);
            Measure.Print("shadow_map_size", engine.PlayerSettings.Video.Quality.ShadowMapSize);
            if (BenchArgs.Flag("--levers")) TownLevers.Run(host, engine, Blocks, Block, shot);
            if (!arrival) return;
            // The level the player would meet: its own traffic, the autopilot at the wheel past the start.
            AutopilotSetup.Enable(engine);
            engine.Preferences.SetInt(PrefKeys.Mode, PlayModeRules.ToStored(PlayMode.Arrivial));
            engine.Preferences.SetInt(PlayModeRules.LevelIndexKey(PlayMode.Arrivial)!, arrivalLevel);
            engine.Clock.TimeScale = 1f;
            engine.Scenes.LoadNow(GameplayScene.BuildIndex);
            new HeadlessHost(engine, 1f / 60f).RunFor(8f);
            engine.Clock.TimeScale = 0f;
            Measure.Print("arrival_level", arrivalLevel);
            var arrivalShot = shot == null ? null : Path.ChangeExtension(shot, null) + "-arrival.png";
            Time(host, engine, "arrival", arrivalShot, allocations: false);
            if (BenchArgs.Flag("--levers")) TownLevers.Run(host, engine, Blocks, Block, arrivalShot, "arrival_lever");
        }
        finally
        {
            host.Close();
        }
    }

    private static void Time(DesktopHost host, GameEngine engine, string name, string? shot, bool allocations)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var tape = new DrawTape();
        void Frame() => host.Step();
        void Scene()
        {
            Raylib.BeginDrawing();
            host.Renderer!.Draw(engine, width, height);
            Raylib.EndDrawing();
        }
        void Bare()
        {
            Raylib.BeginDrawing();
            tape.Play();
            Raylib.EndDrawing();
        }
        Measure.WarmUp(Frame, 30);
        Measure.WarmUp(Scene, 30);
        Gl.Tape = tape;
        Scene();
        Gl.Tape = null;
        Measure.WarmUp(Bare, 30);
        // The host counts what each stage of its frames allocates (the timing's own sample arrays are not the game's).
        Array.Clear(host.Allocated);
        var us = Measure.Interleaved(Blocks, Block, Frame, Bare, Scene);
        double bytes = host.Allocated.Sum() / (double)(Blocks * Block);
        if (shot != null)
        {
            SaveScreen(Frame, Path.ChangeExtension(shot, null) + "-frame.png");
            SaveScreen(Scene, shot);
            SaveScreen(Bare, Path.ChangeExtension(shot, null) + "-bare.png");
        }
        double frame = us[0] / 1000.0, bare = us[1] / 1000.0;
        Measure.Print($"{name}_frame_ms", frame);
        Measure.Print($"{name}_bare_frame_ms", bare);
        Measure.Print($"{name}_scene_frame_ms", us[2] / 1000.0);
        Measure.Print($"{name}_frame_ratio", frame / bare);
        Measure.Print($"{name}_fps", 1000.0 / frame);
        string prefix = name == "town" ? "" : name + "_";
        Measure.Print($"{prefix}draws", tape.Draws);
        Measure.Print($"{prefix}triangles", tape.Triangles);
        if (allocations) Measure.PrintBytes("alloc_bytes_per_frame", bytes);
        if (BenchArgs.Flag("--ui-layer")) UiLayerLever(host, name);
    }

    /// <summary>The whole frame with the UI's unchanged widgets drawn from their picture and with every widget drawn on its own, interleaved.</summary>
    private static void UiLayerLever(DesktopHost host, string name)
    {
        var layer = host.Ui!.Layer;
        void On() { layer.Enabled = true; host.Step(); }
        void Off() { layer.Enabled = false; host.Step(); }
        Measure.WarmUp(On, 30);
        Measure.WarmUp(Off, 30);
        On();
        var us = Measure.Interleaved(Blocks * 2, Block, On, Off);
        if (Environment.GetEnvironmentVariable("KERBSIDE_BENCH_SHOT") is { Length: > 0 } shot)
        {
            SaveScreen(Off, Path.ChangeExtension(shot, null) + "-ui-off.png");
            SaveScreen(On, Path.ChangeExtension(shot, null) + "-ui-on.png");
        }
        On();
        Measure.Print($"{name}_ui_layer_on_frame_ms", us[0] / 1000.0);
        Measure.Print($"{name}_ui_layer_off_frame_ms", us[1] / 1000.0);
        Measure.Print($"{name}_ui_layer_widgets", layer.HeldLastFrame);
        Measure.Print($"{name}_ui_layer_pictures", layer.Builds);
        Measure.Print($"{name}_ui_direct_widgets", layer.DirectLastFrame);
        Measure.Print($"{name}_ui_layer_screen_share", layer.PicturePixels / (double)(Raylib.GetRenderWidth() * Raylib.GetRenderHeight()));
    }

    /// <summary>What one way of drawing the frozen scene shows, to a PNG, to see what the figures are of.</summary>
    internal static void SaveScreen(Action draw, string path)
    {
        draw();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
