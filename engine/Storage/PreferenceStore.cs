using System.Diagnostics;
using Kerbside.Engine.Diagnostics;

namespace Kerbside.Engine.Storage;

/// <summary>
/// The save: 32-bit integers and floats by text key. Absent keys read 0; nothing is ever deleted.
/// On disk it is <c>prefs.json</c> in the data folder:
/// <c>{"format":"kerbside-prefs","version":1,"ints":{"key":1},"floats":{"key":0.5}}</c>.
/// Saves are atomic (temporary file in the same folder, flushed, renamed over the old one). A damaged
/// file is moved aside, never deleted. A lock file keeps a second game process off the same folder.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";
    public const string LockFileName = "kerbside.lock";
    private const double FirstRetrySeconds = 1.0;

    /// <summary>Failed saves in a row after which the store stops trying for the rest of the run.</summary>
    public const int MaxFailedSaves = 5;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _runOnly = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly FileStream? _lock;
    private long _dirtySince = -1;
    private (Dictionary<string, int> Ints, Dictionary<string, float> Floats)? _kept;
    private double _retryDelay = FirstRetrySeconds;
    private int _failedSaves;

    /// <summary>An in-memory store that never touches the disk (tests, benchmarks).</summary>
    public PreferenceStore(Log log)
    {
        _log = log;
    }

    /// <summary>
    /// Opens the store in a folder, taking the folder's lock; throws <see cref="StoreLockedException"/> if another
    /// process has it. A folder that cannot be written leaves the store playing without saving (<see cref="SaveProblem"/>).
    /// </summary>
    public PreferenceStore(Log log, string folder)
    {
        _log = log;
        Folder = Path.GetFullPath(folder);
        string? problem = null;
        try
        {
            Directory.CreateDirectory(Folder);
            _lock = FolderLock.Take(Folder, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {Folder} cannot be made ({e.Message})";
        }
        if (problem != null) StopSaving(problem);
        else RemoveLeftoverTemp();
        Load();
    }

    /// <summary>The data folder, or none for an in-memory store.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    public bool HasUnsavedChanges => _dirtySince >= 0;

    /// <summary>Counts the writes that changed a value, so a reader can tell cheaply whether anything changed since it last looked.</summary>
    public long ChangeCount { get; private set; }

    /// <summary>Test hook: runs after the temporary file is written and before the rename (a throw simulates a crash there).</summary>
    internal Action<string>? BeforeRename { get; set; }

    public int GetInt(string key) => _runOnly.TryGetValue(key, out var r) ? r : _ints.TryGetValue(key, out var v) ? v : 0;

    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;

    public bool HasKey(string key) => _runOnly.ContainsKey(key) || _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _runOnly.Remove(key);
        _floats.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        MarkDirty();
    }

    /// <summary>
    /// An integer that reads as <paramref name="value"/> for the rest of this run but is never saved: the saved value
    /// stays as it was. A later <see cref="SetInt"/> of the key is a real write again.
    /// </summary>
    public void SetIntForThisRun(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _runOnly[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _runOnly.Remove(key);
        _ints.Remove(key);
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        MarkDirty();
    }

    /// <summary>True between <see cref="BeginSandbox"/> and <see cref="EndSandbox"/>.</summary>
    public bool InSandbox => _kept != null;

    /// <summary>
    /// Plays on a copy: pending changes are saved, then the store holds <paramref name="start"/> (or its own values)
    /// and nothing reaches the disk until <see cref="EndSandbox"/> puts the kept values back. A replay re-runs a
    /// level that pays coins and stores records, none of which may stick.
    /// </summary>
    public void BeginSandbox(IEnumerable<KeyValuePair<string, object>>? start = null)
    {
        if (_kept != null) return;
        Save();
        _kept = (new Dictionary<string, int>(_ints, StringComparer.Ordinal), new Dictionary<string, float>(_floats, StringComparer.Ordinal));
        if (start == null) return;
        _ints.Clear();
        _floats.Clear();
        foreach (var kv in start)
        {
            if (kv.Value is int i) _ints[kv.Key] = i;
            else if (kv.Value is float f) _floats[kv.Key] = f;
        }
    }

    /// <summary>Forgets every change since <see cref="BeginSandbox"/>.</summary>
    public void EndSandbox()
    {
        if (_kept is not var (ints, floats)) return;
        _kept = null;
        _ints.Clear();
        _floats.Clear();
        foreach (var kv in ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in floats) _floats[kv.Key] = kv.Value;
        _dirtySince = -1;
    }

    /// <summary>Every stored entry, ints and floats, sorted by key (for reports).</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries()
    {
        var all = new List<KeyValuePair<string, object>>();
        foreach (var kv in _ints) if (!_runOnly.ContainsKey(kv.Key)) all.Add(new(kv.Key, kv.Value));
        foreach (var kv in _runOnly) all.Add(new(kv.Key, kv.Value));
        foreach (var kv in _floats) if (!_runOnly.ContainsKey(kv.Key)) all.Add(new(kv.Key, kv.Value));
        all.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return all;
    }

    /// <summary>Null when the save file at <paramref name="path"/> reads as a save (or is absent); otherwise what is wrong with it.</summary>
    public static string? FileProblem(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            SaveFileFormat.Read(File.ReadAllBytes(path));
            return null;
        }
        catch (FormatException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({e.Message})";
        }
    }

    /// <summary>Why this run does not save (a folder that cannot be written, a damaged save that cannot be set aside), or null.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Saves when a write is about a second old (longer after a failed save); called every frame.</summary>
    public void SaveIfDue()
    {
        if (_dirtySince < 0) return;
        if (Stopwatch.GetElapsedTime(_dirtySince).TotalSeconds >= _retryDelay) Save();
    }

    /// <summary>Writes the store to disk now if anything changed. A failure is logged and retried later, a few times; the old file stays intact.</summary>
    public bool Save() => Save(finalSave: false);

    public void Dispose()
    {
        Save(finalSave: true);
        _lock?.Dispose();
    }

    private bool Save(bool finalSave)
    {
        if (_kept != null && finalSave) EndSandbox();
        if (_dirtySince < 0) return true;
        if (_kept != null) { _dirtySince = -1; return true; }
        if (Folder == null || SaveProblem != null) { _dirtySince = -1; return true; }
        var path = FilePath!;
        var temp = path + ".tmp";
        try
        {
            var bytes = SaveFileFormat.Write(_ints, _floats);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
            _dirtySince = -1;
            _failedSaves = 0;
            _retryDelay = FirstRetrySeconds;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            _failedSaves++;
            if (finalSave)
            {
                _log.Write($"Could not save progress to {path}: {e.Message}; the changes since the last save are lost.");
            }
            else if (_failedSaves >= MaxFailedSaves)
            {
                StopSaving($"saving to {path} failed {_failedSaves} times ({e.Message})");
            }
            else
            {
                if (_failedSaves == 1) _log.Write($"Could not save progress to {path}: {e.Message}; will retry.");
                _retryDelay *= 2;
                _dirtySince = Stopwatch.GetTimestamp();
            }
            return false;
        }
    }

    private void MarkDirty()
    {
        ChangeCount++;
        if (_dirtySince < 0) _dirtySince = Stopwatch.GetTimestamp();
    }

    /// <summary>The rest of the run plays on without saving; one log line says why.</summary>
    private void StopSaving(string reason)
    {
        SaveProblem = reason;
        _dirtySince = -1;
        _log.Write($"Progress is not saved in this run: {reason}.");
    }

    /// <summary>A temporary file left by a save that was cut short holds nothing the real file lacks.</summary>
    private void RemoveLeftoverTemp()
    {
        var temp = FilePath! + ".tmp";
        if (File.Exists(temp) && TryDelete(temp)) _log.Write($"Removed {temp}, left by a save that was cut short.");
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        if (Directory.Exists(path))
        {
            StopSaving($"{path} is a folder, not a save file");
            return;
        }
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable save is not overwritten: it may be fine once it can be read again.
            StopSaving($"{path} cannot be read ({e.Message})");
            return;
        }
        SaveFileFormat.Contents contents;
        try
        {
            contents = SaveFileFormat.Read(bytes);
        }
        catch (FormatException e)
        {
            SetAside(path, e.Message);
            return;
        }
        // A later version's save is not ours to read or to overwrite: it stays as it is for that version.
        if (contents.NewerVersion is int newer)
        {
            _log.Write($"The saved progress in {path} was written by a newer Kerbside (save version {newer}); it is left untouched and this run starts afresh without saving.");
            SaveProblem = $"{path} was written by a newer Kerbside";
            return;
        }
        foreach (var kv in contents.Ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in contents.Floats) _floats[kv.Key] = kv.Value;
    }

    private void SetAside(string path, string why)
    {
        if (SaveProblem != null)
        {
            _log.Write($"The saved progress in {path} is damaged ({why}); it is left untouched and the game starts afresh.");
            return;
        }
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        try
        {
            File.Move(path, aside, overwrite: false);
            _log.Write($"The saved progress in {path} is damaged ({why}); it was moved to {aside} and the game starts afresh.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _log.Write($"The saved progress in {path} is damaged ({why}) and could not be moved aside ({moveError.Message}); it is left untouched.");
            StopSaving($"the damaged save {path} could not be set aside");
        }
    }
}
