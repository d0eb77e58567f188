/*
 * Loads a recording from the given file and begins its playback on the engine, with StartScene
 * naming the gameplay scene it plays in.
 */
using Kerbside.App.Launch;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Replays;

namespace Kerbside.App.Replays;

/// <summary>--replay FILE: plays a recorded run again (with --headless as fast as it goes, then quits).</summary>
public sealed class ReplayOption : AppOption
{
    public override string Name => "--replay";
    public override string? ValueName => "FILE";
    public override string Help => "play a recorded run again (with --headless: as fast as it goes, then quit)";
    public override int? StartScene => LevelLaunch.GameplayScene;

    public override void Apply(GameEngine engine, string? value)
    {
        RunRecording recording;
        try
        {
            // A relative path is resolved against the current directory.
            recording = ReplayLibrary.Load(Path.GetFullPath(value!));
        }
        catch (ReplayFileException e)
        {
            // Rethrown as ArgumentException, as other options report a bad value, with the option
            // and file named.
            throw new ArgumentException($"--replay {value}: {e.Message}");
        }
        // A build mismatch only adds a log line; playback still begins.
        if (recording.Build != BuildId.Current)
            engine.Log.Write($"Replay {value} was recorded by another build of the game; it may play differently.");
        ReplayPlayback.Begin(engine, recording, sceneToLoad: null, headless: false);
    }
}
