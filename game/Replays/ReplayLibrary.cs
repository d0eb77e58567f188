using System.Globalization;
using System.Runtime.CompilerServices;
using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Replays;

/// <summary>
/// The recorded runs beside the save, in the data folder's "replays" folder: the last few runs, and the best run of
/// each goal level (won with the most time left). Files are written atomically; a file that cannot be written costs
/// a log line, never the game. Without a data folder (tests) recordings stay in memory.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";

    /// <summary>How many of the latest runs are kept.</summary>
    public const int KeptRuns = 5;

    private static readonly ConditionalWeakTable<GameEngine, ReplayLibrary> ByEngine = new();

    private readonly GameEngine _engine;
    private readonly Dictionary<string, RunRecording?> _bestCache = new(StringComparer.Ordinal);

    private ReplayLibrary(GameEngine engine) => _engine = engine;

    public static ReplayLibrary For(GameEngine engine) => ByEngine.GetValue(engine, e => new ReplayLibrary(e));

    /// <summary>The folder, or none when the save lives only in memory.</summary>
    public string? Folder => _engine.Preferences.Folder is { } f ? Path.Combine(f, FolderName) : null;

    /// <summary>The run recorded last in this session (the results panel's replay plays it).</summary>
    public RunRecording? Latest { get; set; }

    /// <summary>Frames between two state checks in the runs recorded from now on (1: every frame, for a determinism corpus).</summary>
    public int CheckInterval { get; set; } = 60;

    /// <summary>A further file every stored run is written to (the command line's --record), or none.</summary>
    public string? AlsoWriteTo { get; set; }

    /// <summary>The file of a run among the latest runs.</summary>
    public static string RunFileName(RunRecording r) => "run-" + r.RunId.ToString("x16", CultureInfo.InvariantCulture) + RecordingFormat.FileExtension;

    public static string BestFileName(int mode, int level) =>
        string.Create(CultureInfo.InvariantCulture, $"best-{mode}-{level}{RecordingFormat.FileExtension}");

    /// <summary>Stores a run among the latest runs, and as its level's best when it beats the one kept.</summary>
    public void Store(RunRecording r)
    {
        bool best = r.Mode is >= 1 and <= 3 && r.Beats(Best(r.Mode, r.Level));
        if (best) _bestCache[BestFileName(r.Mode, r.Level)] = r;
        var bytes = Folder != null || AlsoWriteTo != null ? RecordingFormat.Write(r) : null;
        if (AlsoWriteTo is { } extra)
        {
            try
            {
                WriteAtomically(extra, bytes!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _engine.Log.Write($"Replay not written to {extra}: {e.Message}");
            }
        }
        if (Folder is not { } folder) return;
        try
        {
            Directory.CreateDirectory(folder);
            WriteAtomically(Path.Combine(folder, RunFileName(r)), bytes!);
            if (best) WriteAtomically(Path.Combine(folder, BestFileName(r.Mode, r.Level)), bytes!);
            RemoveOldRuns(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Write($"Replay not stored: {e.Message}");
        }
    }

    /// <summary>The best run kept for a goal level, or none (a damaged file counts as none, with a log line).</summary>
    public RunRecording? Best(int mode, int level)
    {
        var name = BestFileName(mode, level);
        if (_bestCache.TryGetValue(name, out var cached)) return cached;
        RunRecording? found = null;
        if (Folder is { } folder && File.Exists(Path.Combine(folder, name)))
        {
            try
            {
                found = Load(Path.Combine(folder, name));
            }
            catch (ReplayFileException e)
            {
                _engine.Log.Write($"Best run {name} ignored: {e.Message}");
            }
        }
        _bestCache[name] = found;
        return found;
    }

    /// <summary>Reads a replay file; anything that stops it being played throws <see cref="ReplayFileException"/> with the reason.</summary>
    public static RunRecording Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"cannot read {path}: {e.Message}", e);
        }
        return RecordingFormat.Read(bytes);
    }

    /// <summary>Writes a file the way the save is written: a temporary file beside it, flushed, renamed over it.</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void RemoveOldRuns(string folder)
    {
        var runs = new DirectoryInfo(folder).GetFiles("run-*" + RecordingFormat.FileExtension);
        if (runs.Length <= KeptRuns) return;
        Array.Sort(runs, (a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
        for (int i = KeptRuns; i < runs.Length; i++) runs[i].Delete();
    }
}
