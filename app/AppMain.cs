using Kerbside.App.Report;
using Kerbside.Content;
using Kerbside.Content.Data;
using Kerbside.Desktop;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Services;
using Kerbside.Engine.Storage;
using Kerbside.Game.Replays;
using Kerbside.Game.State;

namespace Kerbside.App;

/// <summary>The shell: options, the engine, the content, then the window or the headless loop, and the report.</summary>
public static class AppMain
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitNoDisplay = 2;
    public const int ExitStoreLocked = 3;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        long mainTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        var mainStarted = DateTime.Now;
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args, AppExtensions.Options);
        }
        catch (ArgumentException e)
        {
            errors.WriteLine($"Kerbside: {e.Message}");
            return ExitFailure;
        }
        if (options.Help)
        {
            output.WriteLine(AppOptions.Usage(AppExtensions.Options));
            return ExitOk;
        }
        int? monkeySeed;
        try
        {
            monkeySeed = Monkey.MonkeyOption.SeedIn(options);
        }
        catch (ArgumentException e)
        {
            errors.WriteLine($"Kerbside: {e.Message}");
            return ExitFailure;
        }
        if (options.Headless && monkeySeed is int headlessMonkey) return RunMonkeyHeadless(options, headlessMonkey, output);
        // A monkey never plays on the player's own progress.
        string? dataDir = monkeySeed is int seedForFolder ? options.DataDir ?? Monkey.MonkeySession.FreshDataDir(seedForFolder) : options.DataDir;
        // A window without a display would take the process down inside the native library.
        if (!options.Headless && DesktopHost.DisplayProblem() is { } noDisplay)
        {
            errors.WriteLine($"Kerbside: {noDisplay}; start it from a desktop session, under Xvfb, or with --headless.");
            return ExitNoDisplay;
        }

        GameEngine engine;
        try
        {
            engine = new GameEngine(dataDir ?? DataFolder.Default());
        }
        catch (StoreLockedException e)
        {
            errors.WriteLine($"Kerbside: {e.Message}");
            return ExitStoreLocked;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Kerbside: cannot use the data folder: {e.Message}");
            return ExitFailure;
        }

        using (engine)
        using (var signals = new QuitSignals(engine))
        {
            engine.Log.WriteToConsole = true;
            GameContent.Register(engine);
            Services.AppServices.Wire(engine, dataDir);
            if ((options.Seed ?? monkeySeed) is int seed) RunRandom.For(engine).SeedSession(seed);
            Services.AppServices.OverrideWindow(engine, options.WindowGiven ? options.Window : null, options.Fullscreen);
            try
            {
                foreach (var (option, value) in options.Extensions) option.Apply(engine, value);
            }
            catch (ArgumentException e)
            {
                errors.WriteLine($"Kerbside: {e.Message}");
                return ExitFailure;
            }

            int scene;
            if (options.Scene is int wanted)
            {
                if (!engine.Scenes.IsRegistered(wanted))
                {
                    errors.WriteLine($"Kerbside: there is no scene {wanted}");
                    return ExitFailure;
                }
                scene = wanted;
            }
            else if (ExtensionStartScene(options) is int requested && engine.Scenes.IsRegistered(requested))
            {
                scene = requested;
            }
            else if (!TryLowestScene(engine, out scene))
            {
                errors.WriteLine("Kerbside: no scene is registered");
                return ExitFailure;
            }
            // A level started straight from the command line still needs a fresh save's starting values.
            FirstRunValues.Ensure(engine.Preferences, engine.Log);
            StoredRanges.Repair(engine.Preferences, engine.Log);
            int code = ExitOk;
            // A player's window opens while the first scene builds on a worker thread. Runs that count their frames
            // (fixed frame times, a monkey, a replay) start it at once, as they always did.
            var firstBuild = options.Headless || options.FrameTime != null || monkeySeed != null || ReplayPlayback.Of(engine) != null
                ? null
                : engine.Scenes.BuildInBackground(scene);
            // A player's run also builds the streets ahead while the menus are up (the menu asks for it), and starts a
            // loaded scene over several frames behind the loading screen, which keeps moving meanwhile.
            engine.Scenes.BuildsAhead = firstBuild != null;
            engine.Scenes.StartsInSteps = firstBuild != null;
            try
            {
                if (firstBuild == null) engine.Scenes.LoadNow(scene);
                if (options.Headless) RunHeadless(engine, options);
            }
            catch (DataError e)
            {
                return DataFault(errors, e);
            }
            if (Monkey.MonkeyOption.PlayerOf(engine) is { } windowMonkey)
            {
                windowMonkey.RestartInPlace = true;
                windowMonkey.QuitFromOutside = () => signals.Received != null;
            }
            if (!options.Headless)
            {
                // Only a windowed run, on someone's desktop, opens outside pages in the browser.
                // A monkey in the window would open page after page: it only gets the pages logged.
                if (monkeySeed == null) engine.WebPages = new DesktopWebPageOpener(engine.Log);
                var video = engine.PlayerSettings.Video;
                var run = new DesktopRunOptions
                {
                    Width = video.Width,
                    Height = video.Height,
                    Mode = video.Mode,
                    X = video.X,
                    Y = video.Y,
                    Vsync = video.Vsync,
                    FrameCap = video.FrameCap,
                    Antialiasing = video.Antialiasing,
                    FixedFrameTime = options.FrameTime,
                    MaxFrames = options.Frames,
                    MaxGameSeconds = options.Seconds,
                    ScreenshotPath = options.Screenshot,
                };
                var host = new DesktopHost(engine, run);
                LoadTimes.Watch(host, engine, mainTicks, mainStarted);
                DesktopRunResult result;
                try
                {
                    result = host.Run(firstBuild == null ? null : () => engine.Scenes.LoadNow(firstBuild));
                }
                catch (DataError e)
                {
                    return DataFault(errors, e);
                }
                if (result.Error != null)
                {
                    errors.WriteLine($"Kerbside: {result.Error}");
                    code = ExitFailure;
                }
                else if (options.Screenshot != null)
                {
                    output.WriteLine($"screenshot: {options.Screenshot}");
                }
            }

            if (options.Report != null)
            {
                try
                {
                    RunReport.Write(options.Report, RunReport.Build(engine, AppExtensions.ReportFields, errors));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    errors.WriteLine($"Kerbside: cannot write the report: {e.Message}");
                    code = ExitFailure;
                }
            }
            if (Monkey.MonkeyOption.PlayerOf(engine) is { } monkey)
            {
                output.WriteLine(monkey.Tally);
                if (monkey.Tally.Failure != null) code = ExitFailure;
            }
            if (signals.Received is { } signal) engine.Log.Write($"Quitting on {signal}.");
            output.WriteLine($"ran {engine.Clock.FrameCount} frames, {engine.Clock.Time:0.00} s of game time, scene {engine.Scenes.ActiveBuildIndex}");
            return code;
        }
    }

    /// <summary>A damaged data file ends the run with one line; it names the file and the field, nothing the player could act on lies deeper.</summary>
    private static int DataFault(TextWriter errors, DataError e)
    {
        errors.WriteLine($"Kerbside: {e.Message.ReplaceLineEndings(" ")}");
        return ExitFailure;
    }

    private static void RunHeadless(GameEngine engine, AppOptions options)
    {
        var host = new HeadlessHost(engine, options.FrameTime ?? 1f / 60f);
        if (ReplayPlayback.Of(engine) is { } replay) replay.Headless = true;
        long frames = 0;
        double seconds = 0;
        while (!engine.QuitRequested)
        {
            if (options.Frames is int max && frames >= max) break;
            if (options.Seconds is float s && seconds >= s - 1e-5) break;
            if (ReplayPlayback.Of(engine) is { IsOver: true }) break;
            host.Step();
            frames++;
            seconds += DesktopHost.RunSecondsOf(engine.Clock);
        }
    }

    /// <summary>--monkey with --headless: the whole run is the monkey's, restarts after the game's own quit included.</summary>
    private static int RunMonkeyHeadless(AppOptions options, int seed, TextWriter output)
    {
        var dataDir = options.DataDir ?? Monkey.MonkeySession.FreshDataDir(seed);
        long events = options.Frames == null && options.Seconds == null ? Monkey.MonkeyOption.DefaultEvents : long.MaxValue;
        output.WriteLine($"monkey: seed {seed}, data folder {dataDir}");
        var tally = Monkey.MonkeySession.Run(seed, events, dataDir, options.Frames, options.Seconds);
        output.WriteLine(tally);
        if (tally.Failure != null) return ExitFailure;
        // A folder made for the run goes with it once nothing was found in it; a fault's save stays to look at.
        if (options.DataDir == null) Monkey.MonkeySession.TryDelete(dataDir);
        return ExitOk;
    }

    private static int? ExtensionStartScene(AppOptions options)
    {
        foreach (var (option, _) in options.Extensions)
        {
            if (option.StartScene is int s) return s;
        }
        return null;
    }

    private static bool TryLowestScene(GameEngine engine, out int index)
    {
        for (index = 0; index < 1024; index++)
        {
            if (engine.Scenes.IsRegistered(index)) return true;
        }
        return false;
    }
}
