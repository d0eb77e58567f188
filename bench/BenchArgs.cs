/*
 * Looks up named options in the process's own command line, anew on each call, using the first
 * match of the exact name.
 */
using System.Globalization;

namespace Kerbside.Bench;

/// <summary>Options after the suite name on the bench's command line ("--car 3", "--pace 0.7").</summary>
public static class BenchArgs
{
    public static float Float(string name, float fallback)
    {
        var args = Environment.GetCommandLineArgs();
        int i = Array.IndexOf(args, name);
        // A missing name, a name at the very end or an unreadable number all give the fallback
        // silently; "0,7" is unreadable, as the culture is fixed.
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;
    }

    public static int Int(string name, int fallback)
    {
        var args = Environment.GetCommandLineArgs();
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    public static string? Text(string name)
    {
        var args = Environment.GetCommandLineArgs();
        int i = Array.IndexOf(args, name);
        // The next argument is returned whatever it is, so "--car --pace" gives "--pace" for
        // "--car".
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static bool Flag(string name) => Array.IndexOf(Environment.GetCommandLineArgs(), name) >= 0;
}
