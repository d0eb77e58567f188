using Kerbside.Desktop;
using Kerbside.EndToEnd.Tests.Harness;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Raylib_cs;
using Camera = Kerbside.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using Material = Kerbside.Engine.Rendering.Material;

namespace Kerbside.EndToEnd.Tests.Rendering;

/// <summary>
/// The minimap in a real window draws the still town from pictures made once; drawn from the town's geometry instead,
/// the same frozen moment must look the same (streets, parked cars and the route band in place), also after the
/// scenery in view changed.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class MinimapRenderTests
{
    [Fact]
    public void TheMapFromPicturesMatchesTheMapFromGeometryWithTheRouteOnIt()
    {
        TestDisplay.InThisProcess(DrawTheMapBothWays);
    }

    private static void DrawTheMapBothWays()
    {
        using var engine = FrozenGameplay.Start(PlayMode.Arrivial, 1f, arrivalLevel: 9);
        var camera = engine.ActiveScene.FindFirst<MinimapDisplay>()!.Camera!;
        Assert.NotNull(camera.SceneryPictureHeight);

        var host = new DesktopHost(engine, new DesktopRunOptions { Width = 1280, Height = 720, FixedFrameTime = 1f / 60f });
        Assert.Null(host.Open());
        try
        {
            // Time stands still: every drawing of the map is of the same moment, once the pictures are all made.
            for (int i = 0; i < 90; i++) host.Step();
            AssertPicturesMatchGeometry(host, camera, "the town");

            // Scenery that changes is drawn again: what stands round the car is painted purple, and so is the map.
            var car = camera.Transform.Position;
            var paint = new Material("purple paint", new Kerbside.Engine.Rendering.Color(0.6f, 0.1f, 0.7f));
            foreach (var r in engine.ActiveScene.FindAll<MeshRenderer>())
            {
                var b = r.WorldBounds;
                if (r.IsStatic && b.Min.X < car.X + 50f && b.Max.X > car.X - 50f && b.Min.Z < car.Z + 50f && b.Max.Z > car.Z - 50f) r.Material = paint;
            }
            for (int i = 0; i < 90; i++) host.Step();
            AssertPicturesMatchGeometry(host, camera, "the town painted purple round the car");
        }
        finally
        {
            host.Close();
        }
    }

    private static void AssertPicturesMatchGeometry(DesktopHost host, Camera camera, string what)
    {
        var pictured = MapPixels(host, camera);
        float? plane = camera.SceneryPictureHeight;
        camera.SceneryPictureHeight = null;
        for (int i = 0; i < 8; i++) host.Step();
        var geometry = MapPixels(host, camera);
        camera.SceneryPictureHeight = plane;

        int size = (int)Math.Sqrt(pictured.Length);
        int inside = 0, differing = 0, routeA = 0, routeB = 0;
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                // The round image shows the middle of the picture.
                if (dx * dx + dy * dy > r * r * 0.7f) continue;
                inside++;
                var p = pictured[y * size + x];
                var q = geometry[y * size + x];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) differing++;
                if (IsRoute(p)) routeA++;
                if (IsRoute(q)) routeB++;
            }
        }
        // Tall walls seen at a slant by the map's camera are what may differ; a map moved, turned, mirrored, missing
        // or out of date would differ over much of it.
        double share = differing / (double)inside;
        Assert.True(share < 0.12, $"{what}: {share:P1} of the map differs between pictures and geometry");
        Assert.True(routeB > 500, $"{what}: the route band covers {routeB} px of the map drawn from geometry");
        Assert.InRange(routeA, routeB * 0.9, routeB * 1.1);
    }

    private static Color[] MapPixels(DesktopHost host, Camera camera)
    {
        var target = host.Renderer!.Gpu.Target(camera.TargetTexture!);
        return GpuPixels.OfTexture(target.Texture);
    }

    private static bool IsRoute(Color c) => c.B > 200 && c.G > 140 && c.R < 90;
}
