using System.Numerics;
using Kerbside.Desktop;
using Kerbside.EndToEnd.Tests.Harness;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;
using Raylib_cs;
using Camera = Kerbside.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using Material = Kerbside.Engine.Rendering.Material;
using Transform = Kerbside.Engine.Objects.Transform;

namespace Kerbside.EndToEnd.Tests.Rendering;

/// <summary>
/// The still town's shadow depths are kept from frame to frame and only what moves is drawn into the shadow map
/// again: the frozen town in a real window must look as it does with the whole map drawn afresh every frame, after
/// a box that casts a shadow moved across the street, after the view moved a few metres and after the sun turned.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class ShadowMapRenderTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void KeptStillShadowsLookLikeAMapDrawnAfreshWhateverMoved()
    {
        TestDisplay.InThisProcess(DrawTheTownBothWays);
    }

    private static void DrawTheTownBothWays()
    {
        using var engine = FrozenGameplay.Start(PlayMode.FreeMode, 2f);
        var view = engine.ActiveScene.FindAll<Camera>().First(c => c.IsMain && c.IsActiveAndEnabled);
        // A sun nearly overhead lights the street between the tall buildings, so shadows on it show.
        var sun = engine.ActiveScene.FindAll<Light>().First(l => l.Type == LightType.Directional).Transform;
        sun.LocalRotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.1f, -1f, 0.05f)), Vector3.UnitY);

        // A slab hanging over the road ahead, its shadow on the street under it.
        var forward = view.Transform.Forward with { Y = 0f };
        forward = Vector3.Normalize(forward);
        var side = new Vector3(forward.Z, 0f, -forward.X);
        var box = new SceneObject("shadow box");
        box.Transform.LocalPosition = view.Transform.Position + forward * 14f - side * 2f + new Vector3(0f, 1.5f, 0f);
        box.AddComponent(new MeshRenderer(MeshBuilder.Box(new Vector3(3f, 0.4f, 3f)), new Material("box", new Kerbside.Engine.Rendering.Color(0.9f, 0.9f, 0.9f))));
        engine.ActiveScene.Add(box);

        var host = new DesktopHost(engine, new DesktopRunOptions { Width = Width, Height = Height, FixedFrameTime = 1f / 60f });
        Assert.Null(host.Open());
        try
        {
            var renderer = host.Renderer!;
            // What changes, and whether the still depths must be drawn again for it.
            var cases = new (string What, Action Change, bool Redraws)[]
            {
                ("a box moved across the street", () => box.Transform.LocalPosition += side * 4f, false),
                ("the view moved a few metres", () => view.Transform.LocalPosition += side * 1.5f + forward * 2f, false),
                ("the sun turned", () => sun.LocalRotation = Transform.LookRotation(Vector3.Normalize(new Vector3(-0.15f, -1f, -0.1f)), Vector3.UnitY), true),
            };
            foreach (var (what, change, redraws) in cases)
            {
                var before = Picture(engine, renderer, kept: true);
                int drawn = renderer.StillShadowDraws;
                change();
                var kept = Picture(engine, renderer, kept: true);
                Assert.True(redraws == (renderer.StillShadowDraws > drawn), $"{what}: still depths drawn {renderer.StillShadowDraws - drawn} times");
                var fresh = Picture(engine, renderer, kept: false);
                Assert.True(Differing(before, kept) > 2000, $"{what}: the picture hardly changed, so the case shows nothing");
                int apart = Differing(kept, fresh);
                Assert.True(apart < 60, $"{what}: {apart} px differ between kept and fresh still shadows");
            }
        }
        finally
        {
            host.Close();
        }
    }

    /// <summary>The scene as the renderer draws it after a few frames, with the still shadows kept or drawn every frame.</summary>
    private static Color[] Picture(GameEngine engine, SceneRenderer renderer, bool kept)
    {
        renderer.KeepStillShadows = kept;
        for (int i = 0; i < 4; i++)
        {
            Raylib.BeginDrawing();
            renderer.Draw(engine, Width, Height);
            Raylib.EndDrawing();
        }
        renderer.KeepStillShadows = true;
        return GpuPixels.OfScreen();
    }

    private static int Differing(Color[] a, Color[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B) > 24) n++;
        }
        return n;
    }
}
