using Kerbside.Content;
using Kerbside.Desktop;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Monkey;
using Kerbside.Game.Replays;
using Kerbside.Game.State;

namespace Kerbside.App.Monkey;

/// <summary>
/// A headless monkey run: the whole game on a data folder of its own, started as the program starts it, played by a
/// <see cref="MonkeyPlayer"/>. When the game quits through its own exit button the player starts it again on the
/// same save (its progress must survive that too) and plays on, until the events or the limits are used up or a
/// fault is found.
/// </summary>
public static class MonkeySession
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Plays <paramref name="events"/> random events from <paramref name="seed"/>; frames and game seconds can bound it too.</summary>
    public static MonkeyTally Run(int seed, long events, string dataDir, long? maxFrames = null, float? maxSeconds = null, Action<long, MonkeyEvent>? onEvent = null)
    {
        var player = new MonkeyPlayer(seed, events) { EventFed = onEvent };
        double seconds = 0;
        bool OutOfTime() => (maxFrames is long f && player.Tally.Frames >= f) || (maxSeconds is float s && seconds >= s - 1e-5);
        while (!player.IsDone && !OutOfTime())
        {
            try
            {
                using var engine = Open(dataDir, seed + player.Tally.Restarts);
                player.Attach(engine);
                engine.Scenes.LoadNow(0);
                var host = new HeadlessHost(engine, FrameTime);
                while (!engine.QuitRequested && !OutOfTime())
                {
                    host.Step();
                    seconds += DesktopHost.RunSecondsOf(engine.Clock);
                }
                player.Detach();
            }
            catch (Exception e)
            {
                // Outside a frame: starting the game, loading its first scene, or saving at the end.
                player.Detach();
                player.FailOutsideFrame(e);
                break;
            }
            if (!player.IsDone && !OutOfTime()) player.CountRestart();
        }
        return player.Tally;
    }

    /// <summary>The game as the program starts it, on <paramref name="dataDir"/>, with its random choices seeded.</summary>
    private static GameEngine Open(string dataDir, int seed)
    {
        var engine = new GameEngine(dataDir);
        engine.Log.WriteToConsole = false;
        try
        {
            GameContent.Register(engine);
            Services.AppServices.Wire(engine, dataDir);
            RunRandom.For(engine).SeedSession(seed);
            FirstRunValues.Ensure(engine.Preferences, engine.Log);
            StoredRanges.Repair(engine.Preferences, engine.Log);
            return engine;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>A fresh folder for a run's save, so a monkey never plays on the player's own progress.</summary>
    public static string FreshDataDir(int seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"kerbside-monkey-{seed}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void TryDelete(string dataDir)
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system's temporary-file clean-up.
        }
    }
}
