using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;
using Kerbside.Game.Replays;
using Kerbside.Game.State;
using Kerbside.TestSupport;

namespace Kerbside.Content.Tests.Scenes.Gameplay;

/// <summary>A level loaded again behind its loading screen, started over several frames or in one.</summary>
[Collection(GameplaySceneCollection.Name)]
public class SteppedStartTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Arrival 3 driven by the autopilot through traffic: loaded again from inside the level, then played on.</summary>
    private static (ulong Hash, int HeldFrames, List<string> Percents) Reload(bool inSteps)
    {
        using var engine = SeededGame.Start(mode: 1, autopilot: true);
        engine.Preferences.SetInt(PrefKeys.ArrivalLevelID, 3);
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        var host = new HeadlessHost(engine, Dt);
        host.Step(30);
        engine.Scenes.StartsInSteps = inSteps;
        engine.Scenes.StartSliceMs = 2;
        engine.Scenes.PreviewFrames = 2;

        var loading = LevelManager.StaticInstance!.loadingObj!;
        loading.SetActive(true);
        var load = engine.Scenes.LoadInBackground(GameplayScene.BuildIndex);
        Assert.True(Until.Built(load), "the level was never built again");
        var percents = new List<string>();
        int held = 0;
        // The frame that asks, the frames held (if any), the level's first frame and the frame held after it to draw it.
        host.Step();
        var scenes = engine.Scenes;
        while ((scenes.IsHolding || (scenes.IsCovered && !scenes.DrawsBehindCover) || engine.Clock.TimeSinceSceneLoad == 0f) && held < 10_000)
        {
            if (engine.Scenes.IsHolding)
            {
                held++;
                percents.Add(loading.GetComponent<LoadingBar>()!.percent!.Text);
            }
            host.Step();
        }
        Assert.True(load.IsDone);
        Assert.Equal(GameplayScene.BuildIndex, engine.Scenes.ActiveBuildIndex);
        host.Step(600);
        return (SimulationHash.Of(engine.ActiveScene), held, percents);
    }

    [Fact]
    public void ALevelStartedInStepsBehindItsLoadingScreenPlaysBitForBitAsOneStartedInAFrame()
    {
        var atOnce = Reload(inSteps: false);
        var inSteps = Reload(inSteps: true);
        Assert.Equal(0, atOnce.HeldFrames);
        // The loading screen stayed up and counted on while the level was made a slice a frame.
        Assert.True(inSteps.HeldFrames > 3, $"held {inSteps.HeldFrames} frames");
        Assert.True(inSteps.Percents.Distinct().Count() > 2, string.Join(" ", inSteps.Percents));
        Assert.Equal(inSteps.Percents.OrderBy(p => int.Parse(p.TrimEnd('%'))), inSteps.Percents);
        Assert.True(atOnce.Hash == inSteps.Hash, $"the run parted: {atOnce.Hash:x16} against {inSteps.Hash:x16}");
    }
}
