using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Hosting;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// Plays the engine's sound state on the sound device: one stereo stream whose samples the engine's mixer makes on
/// the device's thread. With no device the game runs silently after one log line.
/// </summary>
public static unsafe class DesktopAudio
{
    /// <summary>Output sample rate; raylib converts to the device's own.</summary>
    public const int OutputRate = 44100;

    private static AudioMixer? _mixer;
    private static AudioStream _stream;
    private static bool _tried;
    private static bool _deviceOpen;
    private static bool _playing;

    /// <summary>True while sound is really going out to a device.</summary>
    public static bool IsPlaying => _playing;

    /// <summary>"not opened" until the first frame, then "sound device" or "no sound device" (kept after shutdown, for run reports).</summary>
    public static string Status { get; private set; } = "not opened";

    /// <summary>Once a frame, after drawing: hands the frame's sources, listener and volumes to the mixer. Opens the device on first use.</summary>
    public static void Sync(GameEngine engine)
    {
        if (!_tried) Start(engine.Log);
        if (_playing) _mixer!.Update(engine.Audio);
    }

    /// <summary>Stops the stream and closes the device (the window loop calls it on the way out).</summary>
    public static void Shutdown()
    {
        if (_playing)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _playing = false;
        }
        if (_deviceOpen) Raylib.CloseAudioDevice();
        _deviceOpen = false;
        _mixer = null;
        _tried = false;
    }

    private static void Start(Log log)
    {
        _tried = true;
        if (ClearlyNoSoundDevice())
        {
            // Asking the sound libraries anyway would only print their own screenful of errors.
            log.Write("Audio: no sound card or sound server found; the game runs without sound.");
            Status = "no sound device";
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("Audio: no sound device could be opened; the game runs without sound.");
            Status = "no sound device";
            return;
        }
        _deviceOpen = true;
        // Small buffers keep sounds close to the moment they are asked for.
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        _mixer = new AudioMixer(OutputRate);
        _stream = Raylib.LoadAudioStream(OutputRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            log.Write("Audio: the sound stream could not be created; the game runs without sound.");
            Status = "no sound device";
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
            _mixer = null;
            return;
        }
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _playing = true;
        Status = "sound device";
    }

    /// <summary>
    /// True only on Linux with neither a sound card nor a sound server (a container, a CI machine). Anything
    /// uncertain counts as "maybe", and the device is tried as usual.
    /// </summary>
    private static bool ClearlyNoSoundDevice()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return SoundServerProbe.Find(Environment.GetEnvironmentVariable, UserId(), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) == null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string UserId()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("Uid:", StringComparison.Ordinal)) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 1) return parts[1];
        }
        return "0";
    }

    // Runs on the device's thread: stereo float frames, interleaved.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)Math.Min(frames * 2u, int.MaxValue));
        try
        {
            var mixer = _mixer;
            if (mixer == null) output.Clear();
            else mixer.Render(output);
        }
        catch
        {
            // Never let an exception unwind into the native audio thread.
            output.Clear();
        }
    }
}
