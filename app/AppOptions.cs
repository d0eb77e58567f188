/*
 * Turns the argument array into one typed settings object that AppMain reads for the rest of the
 * run. Parse walks the arguments once, offering each name first to the extension options and then
 * to its own switch, and fills in the headless defaults after the last argument. Extension values
 * are only collected here as text; AppMain applies them later, once the engine exists. Any bad
 * argument ends the parse with an ArgumentException, which AppMain prints before exiting with a
 * failure code.
 */
using System.Globalization;

namespace Kerbside.App;

/// <summary>The parsed command line. Development and test switches only: none of them changes the game's rules.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Feeds the help text only. Parse has its own switch, so a new built-in option needs an entry
    /// here and a case there.
    /// </summary>
    private static readonly (string Name, string? Value, string Help)[] BuiltIn =
    [
        ("--data-dir", "DIR", "keep saved progress in DIR instead of the user's data folder"),
        ("--headless", null, "run the game loop without a window (implies a fixed frame time)"),
        ("--frames", "N", "stop after N frames"),
        ("--seconds", "S", "stop after S seconds of game time (real seconds while the game stands still)"),
        ("--frame-time", "SECONDS", "advance every frame by this fixed time instead of the real one"),
        ("--screenshot", "FILE", "save the last frame as a PNG (windowed only)"),
        ("--window", "WxH", "window size for this run (default: as last left, first 1280x720)"),
        ("--fullscreen", null, "start in borderless fullscreen for this run (F11 toggles)"),
        ("--scene", "N", "start in the scene with build index N"),
        ("--report", "FILE", "write a JSON report of the run at exit"),
        ("--seed", "N", "seed the game's random choices (default: 0 with --headless, else drawn at start)"),
        ("--help", null, "show this help"),
    ];

    public string? DataDir { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Null sets no limit, while 0 is a real limit: the headless loop then stops before its first
    /// step.
    /// </summary>
    public int? Frames { get; private set; }

    public float? Seconds { get; private set; }

    /// <summary>The fixed frame time; with --headless and no --frame-time it is 1/60 s.</summary>
    public float? FrameTime { get; private set; }

    public string? Screenshot { get; private set; }

    public WindowSize Window { get; private set; } = WindowSize.Default;

    /// <summary>True when --window was given (else the size comes from the settings).</summary>
    public bool WindowGiven { get; private set; }

    public bool Fullscreen { get; private set; }

    /// <summary>
    /// When null, AppMain takes the first start scene named by a given extension option, if that
    /// scene is registered, and otherwise the lowest registered index.
    /// </summary>
    public int? Scene { get; private set; }

    public string? Report { get; private set; }

    /// <summary>
    /// AppMain acts on this only after the whole line has parsed, so a bad argument next to --help
    /// still gives the error and not the help.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>The session's random seed; with --headless and no --seed it is 0, so a headless run repeats.</summary>
    public int? Seed { get; private set; }

    /// <summary>The extension options given, in command-line order, with their values (null for switches).</summary>
    public List<(AppOption Option, string? Value)> Extensions { get; } = new();

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the player on bad input.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args, IReadOnlyList<AppOption> extensions)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits "--seed=5" at index 6 into "--seed" and "5". Requiring more than 2 leaves
            // "--=5" whole, so it ends as an unknown option. Only the first equals sign splits, so
            // a value may contain others.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Takes the text after the equals sign, or else consumes the next argument by moving
            // the loop's own index. Call it at most once per option, since a second call would
            // swallow another argument. The next argument is taken even if it starts with dashes:
            // "--frames --headless" fails as a bad number.
            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new ArgumentException($"{name} needs a value");
                return args[++i];
            }

            // Extensions are looked up first, so one named like a built-in option would take its
            // place.
            var ext = FindExtension(extensions, name);
            if (ext != null)
            {
                // Whether ValueName is null decides if a value is read. A switch given as
                // "--name=x" is refused, and a plain switch stores null.
                string? v = ext.ValueName != null ? Value() : inline != null ? throw new ArgumentException($"{name} takes no value") : null;
                o.Extensions.Add((ext, v));
                continue;
            }

            switch (name)
            {
                case "--data-dir":
                    var dir = Value()!;
                    // Reached by "--data-dir=" or an empty quoted argument.
                    if (dir.Length == 0) throw new ArgumentException("--data-dir needs a folder");
                    // Made absolute against the working directory at parse time, so a later change
                    // of directory does not move it.
                    o.DataDir = Path.GetFullPath(dir);
                    break;
                // Stands before the plain cases so that "--headless=false" is an error instead of
                // quietly switching headless on.
                case "--headless" or "--fullscreen" or "--help" or "-h" when inline != null:
                    throw new ArgumentException($"{name} takes no value");
                case "--headless": o.Headless = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--frames": o.Frames = ParseInt(name, Value()!, 0); break;
                case "--scene": o.Scene = ParseInt(name, Value()!, 0); break;
                case "--seconds": o.Seconds = ParseFloat(name, Value()!, 0f, 1e7f); break;
                // The lower bound refuses a zero or negative step; the upper one caps a frame at
                // one second.
                case "--frame-time": o.FrameTime = ParseFloat(name, Value()!, 1e-4f, 1f); break;
                case "--screenshot": o.Screenshot = Path.GetFullPath(Value()!); break;
                case "--report": o.Report = Path.GetFullPath(Value()!); break;
                case "--seed": o.Seed = ParseInt(name, Value()!, 0); break;
                case "--window":
                    var w = Value()!;
                    if (!WindowSize.TryParse(w, out var size)) throw new ArgumentException($"--window expects WIDTHxHEIGHT like 1280x720 (at least 320x200), not '{w}'");
                    o.Window = size;
                    o.WindowGiven = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option '{arg}' (see --help)");
            }
        }
        // Filled in after the loop so that --headless may come before or after the options it
        // affects, and an explicit value is kept.
        if (o.Headless && o.FrameTime == null) o.FrameTime = 1f / 60f;
        if (o.Headless && o.Seed == null) o.Seed = 0;
        return o;
    }

    public static string Usage(IReadOnlyList<AppOption> extensions)
    {
        var lines = new List<string> { "usage: Kerbside [options]", "" };
        foreach (var (n, v, h) in BuiltIn) lines.Add(Line(n, v, h));
        foreach (var e in extensions) lines.Add(Line(e.Name, e.ValueName, e.Help));
        lines.Add("");
        lines.Add("exit codes: 0 done, 1 bad arguments or a failure, 2 no display (use --headless), 3 the data folder is in use");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// Pads the name and value to 24 characters after a two-space indent, so help texts line up at
    /// column 26. "--seed N" has 8 characters and gets 16 spaces; at 24 or more no gap would be
    /// left, so the text moves to the next line.
    /// </summary>
    private static string Line(string name, string? value, string help)
    {
        var left = value == null ? name : name + " " + value;
        // A long option gets its text on the next line instead of running into it.
        return left.Length < 24 ? $"  {left,-24}{help}" : $"  {left}\n  {"",-24}{help}";
    }

    /// <summary>
    /// Exact, case-sensitive match; null sends the name on to the built-in switch.
    /// </summary>
    private static AppOption? FindExtension(IReadOnlyList<AppOption> extensions, string name)
    {
        for (int i = 0; i < extensions.Count; i++)
        {
            if (extensions[i].Name == name) return extensions[i];
        }
        return null;
    }

    /// <summary>
    /// Text too large for an int, such as 3000000000, fails to parse and gets the same message as a
    /// word or a number below min.
    /// </summary>
    private static int ParseInt(string name, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
            throw new ArgumentException($"{name} expects a whole number of at least {min}, not '{text}'");
        return v;
    }

    private static float ParseFloat(string name, string text, float min, float max)
    {
        // The finite check is needed for NaN, which compares false with both bounds and would
        // otherwise pass. The invariant culture makes "0.5" read alike on every system, and "0,5"
        // is refused.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < min || v > max)
            throw new ArgumentException($"{name} expects a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
        return v;
    }
}
