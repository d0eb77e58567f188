using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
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
    private const string Format = "kerbside-prefs";
    private const int FormatVersion = 1;
    private const double SaveDelaySeconds = 1.0;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly FileStream? _lock;
    private long _dirtySince = -1;
    private bool _saveDisabled;

    /// <summary>An in-memory store that never touches the disk (tests, benchmarks).</summary>
    public PreferenceStore(Log log)
    {
        _log = log;
    }

    /// <summary>Opens the store in a folder, taking the folder's lock; throws <see cref="StoreLockedException"/> if another process has it.</summary>
    public PreferenceStore(Log log, string folder)
    {
        _log = log;
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
        try
        {
            _lock = new FileStream(Path.Combine(Folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            throw new StoreLockedException(Folder);
        }
        Load();
    }

    /// <summary>The data folder, or none for an in-memory store.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    public bool HasUnsavedChanges => _dirtySince >= 0;

    /// <summary>Test hook: runs after the temporary file is written and before the rename (a throw simulates a crash there).</summary>
    internal Action<string>? BeforeRename { get; set; }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _floats.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        MarkDirty();
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _ints.Remove(key);
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        MarkDirty();
    }

    /// <summary>Every stored entry, ints and floats, sorted by key (for reports).</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries()
    {
        var all = new List<KeyValuePair<string, object>>();
        foreach (var kv in _ints) all.Add(new(kv.Key, kv.Value));
        foreach (var kv in _floats) all.Add(new(kv.Key, kv.Value));
        all.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return all;
    }

    /// <summary>Saves when a write is about a second old; called every frame.</summary>
    public void SaveIfDue()
    {
        if (_dirtySince < 0) return;
        if (Stopwatch.GetElapsedTime(_dirtySince).TotalSeconds >= SaveDelaySeconds) Save();
    }

    /// <summary>Writes the store to disk now if anything changed. A failure is logged and retried later; the old file stays intact.</summary>
    public bool Save()
    {
        if (_dirtySince < 0) return true;
        if (Folder == null || _saveDisabled) { _dirtySince = -1; return true; }
        var path = FilePath!;
        var temp = path + ".tmp";
        try
        {
            var bytes = Serialize();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
            _dirtySince = -1;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Could not save progress to {path}: {e.Message}; will retry.");
            _dirtySince = Stopwatch.GetTimestamp();
            return false;
        }
    }

    public void Dispose()
    {
        Save();
        _lock?.Dispose();
    }

    private void MarkDirty()
    {
        if (_dirtySince < 0) _dirtySince = Stopwatch.GetTimestamp();
    }

    private byte[] Serialize()
    {
        var ints = new JsonObject();
        foreach (var kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal)) ints[kv.Key] = kv.Value;
        var floats = new JsonObject();
        foreach (var kv in _floats.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            // Non-finite floats are stored as strings so the file stays valid JSON.
            floats[kv.Key] = float.IsFinite(kv.Value) ? JsonValue.Create(kv.Value) : JsonValue.Create(kv.Value.ToString(CultureInfo.InvariantCulture));
        }
        var root = new JsonObject { ["format"] = Format, ["version"] = FormatVersion, ["ints"] = ints, ["floats"] = floats };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject
                       ?? throw new FormatException("the top level is not an object");
            if ((string?)node["format"] != Format) throw new FormatException("it is not a Kerbside save");
            // A later version's save is not ours to read or to overwrite: it stays as it is for that version.
            if (node["version"] is JsonValue version && version.TryGetValue(out int saved) && saved > FormatVersion)
            {
                _log.Write($"The saved progress in {path} was written by a newer Kerbside (save version {saved}); it is left untouched and this run starts afresh without saving.");
                _saveDisabled = true;
                return;
            }
            var ints = new Dictionary<string, int>();
            var floats = new Dictionary<string, float>();
            if (node["ints"] is JsonObject io)
            {
                foreach (var kv in io) ints[kv.Key] = kv.Value!.GetValue<int>();
            }
            if (node["floats"] is JsonObject fo)
            {
                foreach (var kv in fo)
                {
                    var v = kv.Value!.AsValue();
                    floats[kv.Key] = v.TryGetValue(out string? s) ? float.Parse(s, CultureInfo.InvariantCulture) : v.GetValue<float>();
                }
            }
            foreach (var kv in ints) _ints[kv.Key] = kv.Value;
            foreach (var kv in floats) _floats[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException or OverflowException or IOException or ArgumentException)
        {
            var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(path, aside, overwrite: false);
                _log.Write($"The saved progress in {path} is damaged ({e.Message}); it was moved to {aside} and the game starts afresh.");
            }
            catch (IOException moveError)
            {
                _log.Write($"The saved progress in {path} is damaged ({e.Message}) and could not be moved aside ({moveError.Message}); it is left untouched and this run will not save over it.");
                _saveDisabled = true;
            }
        }
    }
}
