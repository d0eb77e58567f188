using System.Diagnostics;
using Kerbside.Content;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Desktop;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Raylib_cs;

namespace Kerbside.Bench;

/// <summary>
/// The town in a real window at 1280×720 with the sun's shadows: free mode with every traffic zone awake, frozen
/// after a few seconds of driving so each frame draws the same picture. <c>town_frame_ms</c> is the whole game
/// frame (input, engine step, scene, minimap, HUD, present); <c>town_bare_frame_ms</c> is the scene renderer alone
/// drawing the same frozen scene with every camera and presenting it, with no engine step and no HUD, so the ratio
/// is what the frame adds on top of its draws. The two are timed in interleaved blocks, once their code is settled.
/// KERBSIDE_BENCH_SHOT=FILE.png saves the frozen scene afterwards.
/// </summary>
public static class TownBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Blocks = 15;
    private const int Block = 8;

    public static void Run()
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("town bench: needs a display (run it under Xvfb)");
            Environment.Exit(2);
        }

        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        engine.Preferences.SetInt(PrefKeys.Mode, 4);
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
        try
        {
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            void Frame() => host.Step();
            void Bare()
            {
                Raylib.BeginDrawing();
                host.Renderer!.Draw(engine, width, height);
                Raylib.EndDrawing();
            }
            Measure.WarmUp(Frame, 30);
            Measure.WarmUp(Bare, 30);
            // The host counts what each stage of its frames allocates (the timing's own sample arrays are not the game's).
            Array.Clear(host.Allocated);
            var us = Measure.Interleaved(Blocks, Block, Frame, Bare);
            double bytes = host.Allocated.Sum() / (double)(Blocks * Block);
            Frame();
            if (Environment.GetEnvironmentVariable("KERBSIDE_BENCH_SHOT") is { Length: > 0 } shot) SaveScene(Bare, shot);
            double frame = us[0] / 1000.0, bare = us[1] / 1000.0;
            Measure.Print("town_frame_ms", frame);
            Measure.Print("town_bare_frame_ms", bare);
            Measure.Print("town_frame_ratio", frame / bare);
            Measure.Print("town_fps", 1000.0 / frame);
            Measure.Print("draws", host.Renderer!.DrawCalls);
            Measure.Print("triangles", host.Renderer.Triangles);
            Measure.Print("shadow_map_size", engine.PlayerSettings.Video.Quality.ShadowMapSize);
            Measure.Print("alloc_bytes_per_frame", bytes);
        }
        finally
        {
            host.Close();
        }
    }

    /// <summary>The frozen scene as the bare frame draws it, to a PNG, to see what the figures are of.</summary>
    private static void SaveScene(Action bare, string path)
    {
        bare();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
