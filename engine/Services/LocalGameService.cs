/*
 * Loads saved progress once at construction, then answers each accepted report by raising the
 * in-memory value and rewriting the whole file from memory. The dictionary is the working copy, so
 * a failed read or save is logged and play goes on with what memory holds. The done callback runs
 * before ReportProgress returns, and gets false for a refused report or a failed save.
 */
using System.Globalization;
using System.Text;
using Kerbside.Engine.Diagnostics;

namespace Kerbside.Engine.Services;

/// <summary>
/// The desktop's game service: always signed in, keeps the best progress per achievement in
/// "achievements.txt" of the data folder (in memory only without one) and logs every report.
/// </summary>
public sealed class LocalGameService : IGameService
{
    public const string FileName = "achievements.txt";

    private readonly Log _log;
    private readonly Dictionary<string, double> _progress = new(StringComparer.Ordinal);

    public LocalGameService(Log log, string? folder)
    {
        _log = log;
        Folder = folder;
        if (FilePath != null) Read(FilePath);
    }

    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    public bool IsSignedIn => true;

    public IReadOnlyDictionary<string, double> Progress => _progress;

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        // A newline would split the id's record across two lines of the file, and NaN has to be
        // refused here because Clamp lets it through.
        if (string.IsNullOrWhiteSpace(achievementId) || achievementId.Contains('\n') || !double.IsFinite(percent))
        {
            _log.Write($"game service: report for '{achievementId}' refused");
            done(false);
            return;
        }
        percent = Math.Clamp(percent, 0.0, 100.0);
        _progress.TryGetValue(achievementId, out double before);
        // Progress only rises: after 60, a report of 40 keeps 60, though the log shows 40. A first
        // report of 0 adds no entry.
        if (percent > before) _progress[achievementId] = percent;
        _log.Write(string.Create(CultureInfo.InvariantCulture, $"game service: achievement {achievementId} progress {percent:0.#}%"));
        bool saved = FilePath == null || Write(FilePath);
        done(saved);
    }

    private void Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return;
            foreach (var line in File.ReadAllLines(path))
            {
                // The last tab is the separator, so an id may itself hold tabs; -1 means no tab
                // and 0 an empty id, and both lines are skipped.
                int tab = line.LastIndexOf('\t');
                if (tab <= 0) continue;
                if (double.TryParse(line.AsSpan(tab + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double p) && double.IsFinite(p))
                    _progress[line[..tab]] = Math.Clamp(p, 0.0, 100.0);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"game service: could not read {path}: {e.Message}");
        }
    }

    private bool Write(string path)
    {
        var text = new StringBuilder();
        foreach (var (id, p) in _progress) text.Append(id).Append('\t').Append(p.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(text.ToString());
                f.Write(bytes);
                f.Flush(true);
            }
            // The rename comes after the temporary file is flushed and closed, so a write that
            // fails part-way leaves the previous file as it was.
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"game service: could not save {path}: {e.Message}");
            return false;
        }
    }
}
