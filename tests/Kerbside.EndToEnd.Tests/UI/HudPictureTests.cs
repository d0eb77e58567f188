using System.Numerics;
using Kerbside.Desktop;
using Kerbside.Desktop.UI;
using Kerbside.EndToEnd.Tests.Harness;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Kerbside.EndToEnd.Tests.UI;

/// <summary>
/// The HUD's settled widgets come from one picture made once: in a real window the frozen free drive must look the
/// same drawn from it as drawn widget by widget, and a widget that changes, moves, goes or comes back must show so
/// in the very frame it does, with the picture made again once it has settled.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class HudPictureTests
{
    private const int Width = 800;
    private const int Height = 600;

    /// <summary>Most a channel may differ between the two ways of drawing: the picture rounds premultiplied colour.</summary>
    private const int Rounding = 3;

    [Fact]
    public void TheHudFromItsPictureLooksAsDrawnWidgetByWidgetThroughEveryChange()
    {
        TestDisplay.InThisProcess(DrawTheHudBothWays);
    }

    /// <summary>The widgets the changes work on, found once (a hidden one is not found by name).</summary>
    private sealed record Hud(SceneObject Clock, SceneObject Trip, SceneObject Dashboard)
    {
        public static Hud Of(Scene s) => new(s.FindByName("Clock")!, s.FindByName("Trip")!, s.FindByName("Dashboard")!);
    }

    private static readonly (string What, Action<Hud> Change)[] Changes =
    [
        ("a caption's words", h => h.Trip.FindChild("Speed caption")!.GetComponent<UIText>()!.SetText("FAST NOW")),
        ("a panel's colour", h => h.Clock.GetComponent<UIImage>()!.Color = new Kerbside.Engine.Rendering.Color(0.8f, 0.1f, 0.1f, 0.9f)),
        // Drawn under the dial's ticks and read-outs, which stay as they were.
        ("the face under the dial", h => h.Dashboard.FindChild("Face")!.GetComponent<UIImage>()!.Color = new Kerbside.Engine.Rendering.Color(0.9f, 0.8f, 0.2f, 0.9f)),
        // Drawn the same but now after the dial, over it.
        ("the face brought over the dial", h =>
        {
            var face = h.Dashboard.FindChild("Face")!;
            face.SetParent(null);
            face.SetParent(h.Dashboard);
        }),
        ("a panel moved", h => h.Trip.GetComponent<UIRect>()!.Offset += new Vector2(0f, 60f)),
        ("the dashboard hidden", h => h.Dashboard.SetActive(false)),
        ("the dashboard shown again", h => h.Dashboard.SetActive(true)),
    ];

    private static void DrawTheHudBothWays()
    {
        using var engine = FrozenGameplay.Start(PlayMode.FreeMode, 3f);

        var host = new DesktopHost(engine, new DesktopRunOptions { Width = Width, Height = Height, FixedFrameTime = 1f / 60f });
        Assert.Null(host.Open());
        try
        {
            var layer = host.Ui!.Layer;
            var hud = Hud.Of(engine.ActiveScene);
            Settle(host);
            Assert.True(layer.HeldLastFrame > 20, $"the settled HUD's picture holds {layer.HeldLastFrame} widgets");
            AssertBothWaysAlike(host, "the settled HUD");
            foreach (var (what, change) in Changes)
            {
                var before = Grab();
                int builds = layer.Builds;
                change(hud);
                host.Step();
                var changed = AssertBothWaysAlike(host, what + ", in its first frame");
                Assert.True(Differing(before, changed, 30) > 150, $"{what}: the change shows in {Differing(before, changed, 30)} px only");
                // A widget that broke the picture before waits longer before it is taken again.
                for (int i = 0; i < 16 * UiLayer.SettleFrames && layer.Builds == builds; i++) host.Step();
                Settle(host);
                Assert.True(layer.Builds > builds, $"{what}: no new picture was made once it settled");
                AssertBothWaysAlike(host, what + ", settled");
            }

            // Once warm, the UI's drawing allocates nothing, the frames that picture a changed caption again included.
            Settle(host);
            hud.Trip.FindChild("Speed caption")!.GetComponent<UIText>()!.SetText("SLOW");
            int pictures = layer.Builds;
            Array.Clear(host.Allocated);
            Settle(host);
            Assert.True(layer.Builds > pictures, "the changed caption was not pictured again");
            Assert.True(host.Allocated[3] == 0, $"the UI allocated {host.Allocated[3]} bytes over {4 * UiLayer.SettleFrames} warm frames");
        }
        finally
        {
            host.Close();
        }
    }

    private static void Settle(DesktopHost host)
    {
        for (int i = 0; i < 4 * UiLayer.SettleFrames; i++) host.Step();
    }

    /// <summary>The frame drawn with the picture, after checking it against the same frame drawn widget by widget.</summary>
    private static Color[] AssertBothWaysAlike(DesktopHost host, string what)
    {
        var layer = host.Ui!.Layer;
        var pictured = Grab();
        layer.Enabled = false;
        host.Step();
        var direct = Grab();
        layer.Enabled = true;
        host.Step();
        int differing = Differing(pictured, direct, Rounding);
        Assert.True(differing == 0, $"{what}: {differing} px differ by more than {Rounding} between the HUD from its picture and drawn widget by widget");
        return pictured;
    }

    private static int Differing(Color[] a, Color[] b, int by)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (Math.Abs(a[i].R - b[i].R) > by || Math.Abs(a[i].G - b[i].G) > by || Math.Abs(a[i].B - b[i].B) > by) n++;
        }
        return n;
    }

    /// <summary>What the last frame showed.</summary>
    private static Color[] Grab() => GpuPixels.OfScreen();
}
