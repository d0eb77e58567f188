namespace Kerbside.Desktop;

/// <summary>
/// Whether a Linux machine may have somewhere to play sound, found the ways the sound libraries find it: a
/// PulseAudio server named by PULSE_SERVER or listening at $PULSE_RUNTIME_PATH/native, $XDG_RUNTIME_DIR/pulse/native
/// or the system and per-user default places; a PipeWire socket ($PIPEWIRE_REMOTE, $PIPEWIRE_RUNTIME_DIR,
/// $XDG_RUNTIME_DIR, /run/user/UID); or an ALSA card. Only when none is there is the device left untried.
/// </summary>
public static class SoundServerProbe
{
    /// <summary>
    /// Where sound may go, or null when there is clearly nowhere. <paramref name="variable"/> reads the environment
    /// (tests pass their own); <paramref name="uid"/> and <paramref name="home"/> are the user's.
    /// </summary>
    public static string? Find(Func<string, string?> variable, string uid, string? home)
    {
        if (HasEntries("/dev/snd", "pcm*")) return "/dev/snd";
        if (HasAlsaCard()) return "/proc/asound/cards";
        if (Set(variable("PULSE_SERVER")) is { } server) return "PULSE_SERVER=" + server;
        foreach (var socket in Sockets(variable, uid))
        {
            if (File.Exists(socket)) return socket;
        }
        // A server started without a runtime folder keeps its socket under /tmp (linked from ~/.config/pulse).
        foreach (var dir in Directories("/tmp", "pulse-*"))
        {
            if (File.Exists(Path.Combine(dir, "native"))) return Path.Combine(dir, "native");
        }
        if (!string.IsNullOrEmpty(home))
        {
            foreach (var dir in Directories(Path.Combine(home, ".config", "pulse"), "*-runtime"))
            {
                if (File.Exists(Path.Combine(dir, "native"))) return Path.Combine(dir, "native");
            }
        }
        return null;
    }

    /// <summary>The sockets a PulseAudio or PipeWire client would try, in the order it would try them.</summary>
    public static IEnumerable<string> Sockets(Func<string, string?> variable, string uid)
    {
        if (Set(variable("PULSE_RUNTIME_PATH")) is { } pulseRuntime) yield return Path.Combine(pulseRuntime, "native");
        var runtime = Set(variable("XDG_RUNTIME_DIR"));
        if (runtime != null) yield return Path.Combine(runtime, "pulse", "native");
        yield return $"/run/user/{uid}/pulse/native";
        yield return "/run/pulse/native";
        yield return "/var/run/pulse/native";

        // PipeWire: PIPEWIRE_REMOTE is a socket path or a name in the runtime folder (default "pipewire-0").
        string remote = Set(variable("PIPEWIRE_REMOTE")) ?? "pipewire-0";
        if (Path.IsPathRooted(remote))
        {
            yield return remote;
            yield break;
        }
        if (Set(variable("PIPEWIRE_RUNTIME_DIR")) is { } pipewireRuntime) yield return Path.Combine(pipewireRuntime, remote);
        if (runtime != null) yield return Path.Combine(runtime, remote);
        yield return $"/run/user/{uid}/{remote}";
    }

    private static string? Set(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    private static bool HasAlsaCard() =>
        File.Exists("/proc/asound/cards")
        && File.ReadAllLines("/proc/asound/cards").Any(l => l.TrimStart().Length > 0 && char.IsDigit(l.TrimStart()[0]));

    private static bool HasEntries(string dir, string pattern) => Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir, pattern).Any();

    private static IEnumerable<string> Directories(string dir, string pattern) =>
        Directory.Exists(dir) ? Directory.EnumerateDirectories(dir, pattern) : Enumerable.Empty<string>();
}
