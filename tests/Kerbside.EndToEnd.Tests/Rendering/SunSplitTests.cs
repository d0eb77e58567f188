using System.Numerics;
using Kerbside.Content;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Desktop;
using Kerbside.Desktop.Rendering;
using Kerbside.EndToEnd.Tests.Harness;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Raylib_cs;
using EngineMesh = Kerbside.Engine.Rendering.Mesh;
using MeshBuilder = Kerbside.Engine.Rendering.MeshBuilder;

namespace Kerbside.EndToEnd.Tests.Rendering;

/// <summary>
/// Merged scenery turned away from the sun, or beyond the shadow map, is drawn without the shadow lookup and before
/// what reads the map: the split keeps every triangle on the side it belongs to, and the town looks the same.
/// </summary>
[Collection(InProcessGameCollection.Name)]
public class SunSplitTests
{
    public static TheoryData<string, float, Vector3, int> Cases => new()
    {
        // A big box under a high sun: only its underside is turned away; the upright sides, edge on, stay sunward.
        { "box, sun overhead", 80f, Vector3.UnitY, 2 },
        { "box, sun from below", 80f, -Vector3.UnitY, 2 },
        { "box, sun at a slant", 80f, Vector3.Normalize(new Vector3(1f, 1f, 1f)), 6 },
        // Small things are not worth a draw call of their own.
        { "small box", 1f, Vector3.Normalize(new Vector3(1f, 1f, 1f)), 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TrianglesGoToTheSideOfTheSunTheirNormalsTurnTo(string what, float size, Vector3 towardSun, int awayTriangles)
    {
        var box = MeshBuilder.Box(new Vector3(size));
        var (sunward, away) = StaticBatcher.SplitBySun(box, towardSun);
        Assert.Equal(awayTriangles, away == null ? 0 : away.Indices.Length / 3);
        if (away == null)
        {
            Assert.Same(box, sunward);
            return;
        }
        foreach (var t in Triangles(away)) Assert.All(t.Normals, n => Assert.True(Vector3.Dot(n, towardSun) < 0f, $"{what}: a sunlit triangle was put away"));
        foreach (var t in Triangles(sunward!)) Assert.Contains(t.Normals, n => Vector3.Dot(n, towardSun) >= -1e-3f);
        // Nothing lost, nothing doubled.
        var all = Triangles(sunward!).Concat(Triangles(away)).Select(t => t.Key).Order(StringComparer.Ordinal);
        Assert.Equal(Triangles(box).Select(t => t.Key).Order(StringComparer.Ordinal), all);
    }

    [Fact]
    public void AMeshWhollyTurnedAwayIsDrawnWholeWithoutTheLookup()
    {
        var ground = MeshBuilder.Plane(100f, 100f, 1, 1f);
        Assert.Equal((null, ground), StaticBatcher.SplitBySun(ground, -Vector3.UnitY));
        Assert.Equal((ground, null), StaticBatcher.SplitBySun(ground, Vector3.UnitY));
    }

    [Fact]
    public void TheTownLooksTheSameWithTheSplitAsWithout()
    {
        TestDisplay.InThisProcess(DrawTheTownBothWays);
    }

    private static void DrawTheTownBothWays()
    {
        LevelManager.StaticInstance = null;
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        engine.Preferences.SetInt(PrefKeys.Mode, PlayModeRules.ToStored(PlayMode.FreeMode));
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        new HeadlessHost(engine, 1f / 60f).RunFor(3f);
        engine.Clock.TimeScale = 0f;
        var host = new DesktopHost(engine, new DesktopRunOptions { Width = 1280, Height = 720, FixedFrameTime = 1f / 60f });
        Assert.Null(host.Open());
        try
        {
            for (int i = 0; i < 30; i++) host.Step();
            var split = Screen(host, out int splitDraws);
            host.Renderer!.UnshadowedApart = false;
            for (int i = 0; i < 10; i++) host.Step();
            var whole = Screen(host, out int wholeDraws);
            Assert.True(splitDraws > wholeDraws, $"nothing in view was split ({splitDraws} draws split, {wholeDraws} whole)");
            int differing = 0;
            for (int i = 0; i < split.Length; i++)
            {
                if (Math.Abs(split[i].R - whole[i].R) + Math.Abs(split[i].G - whole[i].G) + Math.Abs(split[i].B - whole[i].B) > 6) differing++;
            }
            // Where two surfaces lie at the very same depth the order of drawing picks one: a pixel or two, no more.
            Assert.True(differing < 50, $"{differing} pixels differ between the town drawn split and whole");
        }
        finally
        {
            host.Close();
        }
    }

    private static Color[] Screen(DesktopHost host, out int draws)
    {
        host.Step();
        draws = host.Renderer!.DrawCalls;
        return ImagePixels.TakeAndUnload(Raylib.LoadImageFromScreen());
    }

    private static IEnumerable<(Vector3[] Normals, string Key)> Triangles(EngineMesh mesh)
    {
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var p = new[] { mesh.Positions[idx[t]], mesh.Positions[idx[t + 1]], mesh.Positions[idx[t + 2]] };
            yield return (new[] { mesh.Normals[idx[t]], mesh.Normals[idx[t + 1]], mesh.Normals[idx[t + 2]] }, string.Join(" ", p.Select(v => v.ToString())));
        }
    }
}
