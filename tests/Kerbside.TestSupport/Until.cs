using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;

namespace Kerbside.TestSupport;

/// <summary>
/// Waits for work done beside the frame loop (a scene built in the background, another thread, another process)
/// by its outcome, never by a number of frames or a stretch of time: a loaded machine may take much longer than
/// an idle one. The bound is far beyond any real wait and only keeps a broken build from hanging the run.
/// </summary>
public static class Until
{
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(3);

    /// <summary>Waits, running no frames, until the condition holds; false only when the guard ran out.</summary>
    public static bool Holds(Func<bool> condition) => SpinWait.SpinUntil(condition, HangGuard);

    /// <summary>Waits until a background load has built its scene (or failed to), so the next frame takes it over.</summary>
    public static bool Built(SceneLoad? load) => load != null && Holds(() => load.IsBuilt);

    /// <summary>
    /// Runs frames until the condition holds, for outcomes that need frames as well as outside work; false when the
    /// guard ran out or the game quit first.
    /// </summary>
    public static bool Stepped(HeadlessHost host, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + HangGuard;
        while (!condition())
        {
            if (host.Engine.QuitRequested || DateTime.UtcNow > deadline) return false;
            host.Step();
            Thread.Yield();
        }
        return true;
    }
}
