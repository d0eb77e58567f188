namespace Kerbside.Engine.Hosting;

/// <summary>Runs the real frame loop without a window, frame by frame with a fixed frame time.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameEngine engine, float frameTime = 1f / 60f)
    {
        Engine = engine;
        FrameTime = frameTime;
    }

    public GameEngine Engine { get; }

    public float FrameTime { get; set; }

    /// <summary>Called before each frame, after the previous one ended: scripts fill the input here.</summary>
    public Action<GameEngine>? BeforeFrame { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            BeforeFrame?.Invoke(Engine);
            Engine.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until the given amount of game time has passed (or the engine quits).</summary>
    public void RunFor(float gameSeconds)
    {
        double end = Engine.Clock.TimeAsDouble + gameSeconds;
        int guard = 0;
        while (Engine.Clock.TimeAsDouble < end - 1e-5 && !Engine.QuitRequested)
        {
            Step();
            if (Engine.Clock.TimeScale <= 0f && ++guard > 100000) break;
        }
    }
}
