using Kerbside.Desktop;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Hosting;
using Raylib_cs;

namespace Kerbside.Bench;

/// <summary>
/// What each of the renderer's savings is worth in the frozen scene: the scene's draws are recorded with one saving
/// taken away at a time (and with a smaller shadow map), and the bare playbacks are timed in interleaved blocks.
/// Prints <c>lever_NAME_ms</c> and <c>lever_NAME_triangles</c> per variant (<c>arrival_lever_…</c> for the Arrival
/// level); <c>all</c> is the game as it ships.
/// </summary>
internal static class TownLevers
{
    /// <param name="shot">Where the frozen scene's picture went, if anywhere: each variant's goes beside it.</param>
    public static void Run(DesktopHost host, GameEngine engine, int blocks, int perBlock, string? shot, string prefix = "lever")
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var renderer = host.Renderer!;
        var names = new List<string>();
        var tapes = new List<DrawTape>();
        var cutShaders = new List<(LitShader Plain, LitShader Instanced)>();
        void Record(string name, SceneRenderer r)
        {
            // Enough frames for a new renderer to merge the static town.
            for (int i = 0; i < 20; i++) DrawScene(r, engine, width, height);
            var tape = new DrawTape();
            Gl.Tape = tape;
            DrawScene(r, engine, width, height);
            Gl.Tape = null;
            names.Add(name);
            tapes.Add(tape);
        }

        Record("all", renderer);
        // The same renderer and merged cells with less per-pixel shading: what the shadow lookups and lamps cost.
        foreach (var (name, line, instead) in ShadingCuts)
        {
            var source = ShaderSource.LitFragment.Contains(line)
                ? ShaderSource.LitFragment.Replace(line, instead)
                : throw new InvalidOperationException($"The lit shader no longer has the line the {name} lever changes: {line}");
            var shipped = renderer.SwapLitShaders((LitFor(source, false), LitFor(source, true)));
            Record(name, renderer);
            // Kept until the timing ends: the tape draws with them.
            cutShaders.Add(renderer.SwapLitShaders(shipped));
        }
        // The still scenery's shadow depths drawn every frame as before they were kept, and a frame on which the
        // kept depths are drawn again because the view moved a step.
        renderer.KeepStillShadows = false;
        Record("no_kept_shadows", renderer);
        renderer.KeepStillShadows = true;
        renderer.StepEveryFrame = true;
        Record("shadow_step_frame", renderer);
        renderer.StepEveryFrame = false;
        renderer.WaitForShadowPass = false;
        Record("no_shadow_wait", renderer);
        renderer.WaitForShadowPass = true;
        renderer.CullBeyondFog = false;
        Record("no_fog_cull", renderer);
        renderer.CullBeyondFog = true;
        renderer.FarDetail = false;
        Record("no_far_detail", renderer);
        renderer.CullBeyondFog = false;
        Record("neither", renderer);
        renderer.CullBeyondFog = true;
        renderer.FarDetail = true;
        // Renderers of their own, kept until the timing ends: their tapes draw their meshes.
        var others = new List<SceneRenderer>();
        foreach (int size in (ReadOnlySpan<int>)[1024, 0])
        {
            others.Add(new SceneRenderer(engine.Log, size));
            Record(size == 0 ? "no_shadows" : $"shadow_map_{size}", others[^1]);
        }
        // A new renderer names its texture cache the one the UI looks in; the window's own is that again.
        GpuCache.Current = renderer.Gpu;

        var plays = tapes.Select(t => (Action)(() =>
        {
            Raylib.BeginDrawing();
            t.Play();
            Raylib.EndDrawing();
        })).ToArray();
        foreach (var play in plays) Measure.WarmUp(play, 20);
        for (int i = 0; shot != null && i < plays.Length; i++) TownBench.SaveScreen(plays[i], Path.ChangeExtension(shot, null) + $"-{names[i]}.png");
        var us = Measure.Interleaved(blocks, perBlock, plays);
        for (int i = 0; i < names.Count; i++)
        {
            Measure.Print($"{prefix}_{names[i]}_ms", us[i] / 1000.0);
            Measure.Print($"{prefix}_{names[i]}_triangles", tapes[i].Triangles);
        }
        foreach (var r in others) r.Dispose();
        foreach (var (plain, instanced) in cutShaders)
        {
            Raylib.UnloadShader(plain.Shader);
            Raylib.UnloadShader(instanced.Shader);
        }
    }

    /// <summary>A line of the lit shader and what takes its place.</summary>
    private static readonly (string Name, string Line, string Instead)[] ShadingCuts =
    [
        ("no_shadow_lookups", "if (shadowParams.z > 0.5 && ndl > 0.0) shadow = shadowAt(ndl);", ""),
        ("no_lamps", "for (int i = 0; i < lightCount; i++)", "for (int i = 0; i < 0; i++)"),
    ];

    private static LitShader LitFor(string fragment, bool instanced) =>
        new(Raylib.LoadShaderFromMemory(ShaderSource.LitVertex(instanced), fragment), instanced);

    private static void DrawScene(SceneRenderer r, GameEngine engine, int width, int height)
    {
        Raylib.BeginDrawing();
        r.Draw(engine, width, height);
        Raylib.EndDrawing();
    }
}
