/*
 * Turns the hexadecimal ranges fontconfig prints into two parallel arrays, then finds code points
 * in them by binary search. Query passes the output of Run to Parse, which builds the instance
 * that Has searches. The arrays are not changed after construction.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kerbside.Desktop.UI;

/// <summary>Which code points a font file has, from fontconfig's character set ranges ("20-7e a0-17f 4e00-9fa5").</summary>
internal sealed class FontCoverage
{
    /// <summary>
    /// Both ends are inclusive: range i runs from _starts[i] to _ends[i].
    /// </summary>
    private readonly int[] _starts;
    private readonly int[] _ends;

    private FontCoverage(int[] starts, int[] ends)
    {
        _starts = starts;
        _ends = ends;
    }

    public int RangeCount => _starts.Length;

    public static FontCoverage Parse(string ranges)
    {
        var starts = new List<int>();
        var ends = new List<int>();
        foreach (var part in ranges.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            int dash = part.IndexOf('-');
            // A part without a dash is a range of one: "41" gives 65 to 65, while "20-7e" gives 32
            // to 126.
            var a = dash < 0 ? part : part[..dash];
            var b = dash < 0 ? part : part[(dash + 1)..];
            // An unreadable part is skipped before either list grows, which keeps the two in step.
            if (!int.TryParse(a, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int lo)) continue;
            if (!int.TryParse(b, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int hi)) continue;
            starts.Add(lo);
            ends.Add(hi);
        }
        return new FontCoverage(starts.ToArray(), ends.ToArray());
    }

    /// <summary>Asks fontconfig for a file's character set; null when fontconfig is not there.</summary>
    public static FontCoverage? Query(string fontFile)
    {
        var text = Run("fc-query", "--format=%{charset}", fontFile);
        return string.IsNullOrWhiteSpace(text) ? null : Parse(text);
    }

    public bool Has(int codepoint)
    {
        // Relies on ascending ranges that do not overlap; Parse keeps the order it was given.
        int lo = 0, hi = _starts.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (codepoint < _starts[mid]) hi = mid - 1;
            else if (codepoint > _ends[mid]) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Runs a fontconfig tool and returns what it printed, or null if it could not run.</summary>
    public static string? Run(string tool, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(tool)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p == null) return null;
            // Read before waiting, as a tool blocked on a full output pipe would never exit.
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0 ? output : null;
        }
        catch (Exception)
        {
            // Reached when the tool cannot be started, or when ExitCode is read while it still
            // runs after the wait.
            return null;
        }
    }
}
