using Kerbside.Content;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.EndToEnd.Tests.Rendering;

/// <summary>The drawing of a level readied before it starts, headless: no window is needed to merge the cells.</summary>
public class WarmSceneTests
{
    [Theory]
    [InlineData(4, 0)]   // free driving
    [InlineData(1, 5)]   // an Arrival level with its road block
    public void CellsMergedBeforeALevelStartsAreTheCellsItsFirstFrameWouldMerge(int mode, int level)
    {
        LevelManager.StaticInstance = null;
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        var prefs = engine.Preferences;
        FirstRunValues.Ensure(prefs, engine.Log);
        prefs.SetInt(PrefKeys.Mode, mode);
        prefs.SetInt(PrefKeys.ArrivalLevelID, level);
        engine.Scenes.LoadNow(0);

        WarmScene? warm = null;
        engine.Scenes.AddWarmUp(next =>
        {
            warm ??= WarmScene.Collect(next);
            warm.Merging.Wait();
            return 1f;
        });
        var load = engine.Scenes.LoadInBackground(1);
        Assert.True(SpinWait.SpinUntil(() => load.IsBuilt, TimeSpan.FromMinutes(2)), "the level was never built");
        engine.Frame(1f / 60f);
        Assert.True(load.IsDone);

        var contents = new SceneContents();
        contents.Refresh(engine);
        var live = new StaticBatcher();
        live.Prepare(contents.Static);
        var early = Describe(warm!.Cells, merged: true);
        Assert.NotEmpty(early);
        Assert.NotEmpty(warm.Meshes);
        // Free driving switches no scenery on or off as it starts: the cells merged early are the cells, as merged.
        if (mode == 4) Assert.Equal(Describe(live, merged: true), early);
        // What a level switches on as it starts (its road block) the cells take in when they meet the running scene.
        warm.Cells.Sync(contents);
        Assert.Equal(Describe(live, merged: false), Describe(warm.Cells, merged: false));
    }

    private static List<string> Describe(StaticBatcher cells, bool merged) =>
        cells.Cells.Where(c => c.Members.Count > 0)
            .Select(c => $"{c.Key.X},{c.Key.Z} {c.Material.Name} {c.Key.CastShadows}: {string.Join(" ", c.Members.Select(m => m.Renderer.Object.Name))}" +
                         (merged ? $" = {c.Merged?.Positions.Length ?? 0} vertices" : ""))
            .OrderBy(s => s, StringComparer.Ordinal).ToList();
}
