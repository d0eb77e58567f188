using Kerbside.Engine.Hosting;

// Placeholder shell: runs the engine headless for a number of frames.
int frames = 60;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
}
using var engine = new GameEngine();
engine.Scenes.Register(0, "empty", _ => { });
engine.Scenes.LoadNow(0);
new HeadlessHost(engine).Step(frames);
Console.WriteLine($"ran {engine.Clock.FrameCount} frames");
