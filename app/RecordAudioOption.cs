using Kerbside.Engine.Audio;
using Kerbside.Engine.Hosting;

namespace Kerbside.App;

/// <summary>--record-audio FILE: writes what the game plays to a WAV file in game frames (headless runs too).</summary>
public sealed class RecordAudioOption : AppOption
{
    public override string Name => "--record-audio";

    public override string? ValueName => "FILE";

    public override string Help => "write the game's sound to a 16-bit stereo WAV file, frame by frame (works with --headless)";

    public override void Apply(GameEngine engine, string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException("--record-audio needs a file name");
        try
        {
            // Lives as long as the process; the file is complete after every frame.
            _ = new AudioRecorder(engine.Audio, value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"cannot write {value}: {e.Message}");
        }
    }
}
