/*
 * Runs the option parser, the help text and the run report directly on arguments and objects built
 * in the test, without starting the executable. Two small options stand for the extensions that a
 * caller hands to AppOptions.Parse, one taking a value and one not; Parse returns the built-in
 * settings together with the extensions it met. The report test steps an engine by hand, builds
 * the JSON from it with two fields of its own, then writes it out and reads it back.
 */
using Kerbside.App.Report;
using System.Text.Json.Nodes;
using Kerbside.App;
using Kerbside.Engine.Hosting;

namespace Kerbside.EndToEnd.Tests.App;

/// <summary>The shell's command line and its run report, in process.</summary>
public class AppOptionsTests
{
    /// <summary>
    /// Overriding ValueName is what makes this option take a value: "--mode Parking" consumes two
    /// arguments, and the help shows "--mode MODE".
    /// </summary>
    private sealed class ModeOption : AppOption
    {
        public override string Name => "--mode";
        public override string? ValueName => "MODE";
        public override string Help => "play mode";
        public string? Seen { get; private set; }
        public override void Apply(GameEngine engine, string? value) => Seen = value;
    }

    /// <summary>
    /// ValueName is not overridden, so this is a plain switch: "--autopilot" is accepted with a
    /// null value and "--autopilot=on" is refused.
    /// </summary>
    private sealed class AutopilotOption : AppOption
    {
        public override string Name => "--autopilot";
        public override string Help => "drive by itself";
        public override void Apply(GameEngine engine, string? value) { }
    }

    /// <summary>
    /// The value comes from a delegate that runs only inside Collect, so a test can make the field
    /// throw while the report is being built.
    /// </summary>
    private sealed class Field(string name, Func<JsonNode?> value) : IReportField
    {
        public string Name => name;
        public JsonNode? Collect(GameEngine engine) => value();
    }

    private static AppOptions Parse(params string[] args) => AppOptions.Parse(args, [new ModeOption(), new AutopilotOption()]);

    [Fact]
    public void EveryBuiltInOptionIsRead()
    {
        // Both spellings of a value are covered: "--scene=3" is one argument, the other options
        // take the next one. Paths come back absolute, resolved against the current folder.
        var o = Parse("--data-dir", "d", "--frames", "300", "--seconds", "2.5", "--frame-time", "0.02", "--screenshot", "s.png",
            "--window", "800x600", "--fullscreen", "--scene=3", "--report", "r.json");
        Assert.Equal(Path.GetFullPath("d"), o.DataDir);
        Assert.Equal(300, o.Frames);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal(0.02f, o.FrameTime);
        Assert.Equal(Path.GetFullPath("s.png"), o.Screenshot);
        Assert.Equal(new WindowSize(800, 600), o.Window);
        Assert.True(o.Fullscreen);
        Assert.Equal(3, o.Scene);
        Assert.Equal(Path.GetFullPath("r.json"), o.Report);
        Assert.False(o.Headless);
    }

    [Fact]
    public void DefaultsAndHeadlessFrameTime()
    {
        var plain = Parse();
        Assert.Equal(WindowSize.Default, plain.Window);
        Assert.Null(plain.FrameTime);
        Assert.Null(plain.Scene);
        // Headless alone fixes the step at a sixtieth of a second, where a plain run leaves it
        // null; an explicit frame time replaces that default.
        Assert.Equal(1f / 60f, Parse("--headless").FrameTime);
        Assert.Equal(0.05f, Parse("--headless", "--frame-time", "0.05").FrameTime);
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--frame-time", "0")]
    [InlineData("--frame-time", "5")]
    [InlineData("--window", "1280")]
    [InlineData("--window", "10x10")]
    [InlineData("--scene", "x")]
    [InlineData("--data-dir", "")]
    [InlineData("--frames")]
    [InlineData("--bogus")]
    [InlineData("--headless=yes")]
    [InlineData("--autopilot=on")]
    public void BadArgumentsAreRefusedNamingTheOption(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => Parse(args));
        // For "--headless=yes" the split leaves "--headless", so the message must name the option
        // even when the value is what was wrong.
        Assert.Contains(args[0].Split('=')[0], e.Message);
    }

    [Fact]
    public void ExtensionOptionsAreParsedInOrderAndListedInHelp()
    {
        var mode = new ModeOption();
        var autopilot = new AutopilotOption();
        var o = AppOptions.Parse(["--autopilot", "--frames", "3", "--mode", "Parking"], [mode, autopilot]);
        Assert.Equal(2, o.Extensions.Count);
        // The order is that of the command line and not of the registered list: mode is registered
        // first, yet autopilot comes first here.
        Assert.Same(autopilot, o.Extensions[0].Option);
        Assert.Null(o.Extensions[0].Value);
        Assert.Equal(("--mode", "Parking"), (o.Extensions[1].Option.Name, o.Extensions[1].Value));
        Assert.Equal(3, o.Frames);

        var usage = AppOptions.Usage([mode, autopilot]);
        Assert.Contains("--mode MODE", usage);
        Assert.Contains("--autopilot", usage);
        Assert.Contains("--screenshot FILE", usage);
    }

    [Fact]
    public void AnOptionTooLongForTheHelpColumnHasItsTextOnTheNextLine()
    {
        var usage = AppOptions.Usage([Kerbside.App.Services.VideoOption.Quality]).Split(Environment.NewLine);
        var at = Array.FindIndex(usage, l => l.StartsWith("  --quality", StringComparison.Ordinal));
        // Two spaces, "--quality", a space and the 15 characters of its values make 27, one more
        // than the 26 of the help column, so the description wraps.
        Assert.Equal("  --quality low|medium|high", usage[at]);
        Assert.Equal(new string(' ', 26) + "graphics preset (this run only)", usage[at + 1]);
    }

    [Fact]
    public void ReportHasTheRunsFiguresAndSurvivesABrokenField()
    {
        using var engine = new GameEngine();
        engine.Scenes.Register(4, "four", _ => { });
        engine.Scenes.LoadNow(4);
        new HeadlessHost(engine, 0.1f).Step(3);
        var errors = new StringWriter();
        var report = RunReport.Build(engine,
        [
            new Field("broken", () => throw new InvalidOperationException("no level")),
            new Field("player", () => new JsonObject { ["coins"] = 7 }),
        ], errors);

        Assert.Equal(3, (long)report["frames"]!);
        Assert.Equal(0.3, (double)report["gameTime"]!, 3);
        Assert.Equal(4, (int)report["scene"]!);
        // The key is checked first because the indexer also gives null for a missing key. A field
        // that throws must stay in the report as null, with its name in the error text, while
        // later fields are still collected.
        Assert.True(report.ContainsKey("broken"));
        Assert.Null(report["broken"]);
        Assert.Equal(7, (int)report["player"]!["coins"]!);
        Assert.Contains("broken", errors.ToString());

        // The "sub" folder does not exist yet, so Write has to create it as well as leave no
        // temporary file behind.
        var path = Path.Combine(Directory.CreateTempSubdirectory("kerbside-report-").FullName, "sub", "r.json");
        RunReport.Write(path, report);
        Assert.Equal(3, (long)JsonNode.Parse(File.ReadAllText(path))!["frames"]!);
        Assert.False(File.Exists(path + ".tmp"));
    }
}
