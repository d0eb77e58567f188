using System.Diagnostics;
using System.Globalization;
using Kerbside.Content.Levels;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Content;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Autopilot;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.Bench;

/// <summary>
/// Drives every level headless with vehicle 0 on autopilot and prints one line per level with its
/// stars and the time left, then how many were won. Levels run in parallel child processes
/// (the level controller is one per process); "--jobs N" sets how many, "--car N" the vehicle,
/// "--pace F" drives at a share of the autopilot's usual pace (0.7: a careful newcomer), "--newcomer" drives only
/// Arrival 0 to 4 as a newcomer would (arrows tapped, the light pedal). Each line counts the contacts the car
/// started with scenery (walls, buildings, trees, road blocks) and with traffic. "--one MODE N" plays one level in this
/// process; with "--trace" it prints the drive every half second and every scenery contact.
/// </summary>
public static class LevelsBench
{
    public const float FrameTime = 0.02f;

    public static void Run()
    {
        var args = Environment.GetCommandLineArgs();
        int car = BenchArgs.Int("--car", 0);
        bool newcomer = BenchArgs.Flag("--newcomer");
        float pace = BenchArgs.Float("--pace", newcomer ? NewcomerPace : 1f);
        if (Array.IndexOf(args, "--one") is int one and >= 0)
        {
            var result = RunLevel((PlayMode)int.Parse(args[one + 1], CultureInfo.InvariantCulture), int.Parse(args[one + 2], CultureInfo.InvariantCulture), car, pace, newcomer);
            Console.WriteLine(result.Line);
            return;
        }
        int jobs = BenchArgs.Int("--jobs", Math.Max(1, Math.Min(10, Environment.ProcessorCount - 2)));
        var sw = Stopwatch.StartNew();
        var levels = new List<(PlayMode, int)>();
        if (newcomer)
            for (int i = 0; i < NewcomerLevels; i++) levels.Add((PlayMode.Arrivial, i));
        else
            foreach (var kind in PlayModeRules.GoalModes)
                for (int i = 0; i < PlayModeRules.LevelsPerMode; i++) levels.Add((kind, i));
        var lines = new string[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (kind, index) = levels[i];
            lines[i] = Child(kind, index, car, pace, newcomer);
        });
        int won = 0, walls = 0, traffic = 0;
        foreach (var line in lines)
        {
            Console.WriteLine(line);
            if (line.Contains("stars=", StringComparison.Ordinal) && !line.Contains("stars=0", StringComparison.Ordinal) && !line.Contains("failed", StringComparison.Ordinal)) won++;
            walls += Count(line, "walls=");
            traffic += Count(line, "traffic=");
        }
        Console.WriteLine($"levels_won: {won}/{levels.Count}");
        Console.WriteLine($"wall_contacts: {walls}");
        Console.WriteLine($"traffic_contacts: {traffic}");
        Console.WriteLine($"levels_wall_seconds: {sw.Elapsed.TotalSeconds:0.0}");
    }

    /// <summary>"--newcomer": Arrival 0 to 4 driven at this share of the pace, tapping the arrows, with the light pedal.</summary>
    public const float NewcomerPace = 0.7f;

    public const int NewcomerLevels = 5;

    private static int Count(string line, string field)
    {
        int i = line.IndexOf(field, StringComparison.Ordinal);
        if (i < 0) return 0;
        int j = i + field.Length, k = j;
        while (k < line.Length && char.IsDigit(line[k])) k++;
        return int.TryParse(line.AsSpan(j, k - j), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    private static string Child(PlayMode kind, int index, int car, float pace, bool newcomer)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run through the same host: "dotnet bench.dll" or the apphost.
        var entry = typeof(LevelsBench).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) psi.ArgumentList.Add(entry);
        foreach (var a in new[] { "levels", "--one", ((int)kind).ToString(CultureInfo.InvariantCulture), index.ToString(CultureInfo.InvariantCulture), "--car", car.ToString(CultureInfo.InvariantCulture), "--pace", pace.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (newcomer) psi.ArgumentList.Add("--newcomer");
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith(Name(kind, index) + ":", StringComparison.Ordinal)) return line.TrimEnd();
        }
        return $"{Name(kind, index)}: failed (no result, exit {p.ExitCode})";
    }

    /// <summary>One level's result; <see cref="Walls"/> and <see cref="Traffic"/> count the contacts the car started with scenery and traffic.</summary>
    public readonly record struct LevelRun(PlayMode Kind, int Index, bool Won, int Stars, float TimeLeft, float TimeUsed, float Progress, float PathLength, int Walls, int Traffic)
    {
        public string Line => Won
            ? string.Create(CultureInfo.InvariantCulture, $"{Name(Kind, Index)}: stars={Stars} time_left={TimeLeft:0.0} time_used={TimeUsed:0.0} path_m={PathLength:0} walls={Walls} traffic={Traffic}")
            : string.Create(CultureInfo.InvariantCulture, $"{Name(Kind, Index)}: stars=0 time_left={TimeLeft:0.0} failed after {TimeUsed:0.0} s at {Progress:0}/{PathLength:0} m walls={Walls} traffic={Traffic}");
    }

    private static string Name(PlayMode kind, int index) => $"{FigureNames[(int)kind]}_{index}";

    private static readonly string[] FigureNames = ["arrival", "checkpoint", "parking"];

    /// <summary>Plays one level to its end (win or time out) with the autopilot and vehicle <paramref name="car"/>.</summary>
    public static LevelRun RunLevel(PlayMode kind, int index, int car, float pace = 1f, bool newcomer = false)
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        AutopilotSetup.Enable(engine, pace == 1f ? null : AutopilotSetup.AtPace(pace));
        var prefs = engine.Preferences;
        prefs.SetInt(PrefKeys.Mode, PlayModeRules.ToStored(kind));
        prefs.SetInt(PlayModeRules.LevelIndexKey(kind)!, index);
        prefs.SetInt(PrefKeys.CarID, car);
        engine.Scenes.LoadNow(1);
        var host = new HeadlessHost(engine, FrameTime);
        var definition = LevelTable.Shipped.Of(kind)[index];
        float limit = definition.TimeLimit + 5f;
        var lm = LevelManager.StaticInstance!;
        var pilot = engine.ActiveScene.FindFirst<Autopilot>();
        if (pilot != null) pilot.newcomer = newcomer;
        bool trace = Array.IndexOf(Environment.GetCommandLineArgs(), "--trace") >= 0;
        var tally = lm.playerCar!.Object.AddComponent<ContactTally>();
        tally.Trace = trace;
        float startTime = -1f;
        int frame = 0;
        while (engine.Clock.Time < limit + 60f)
        {
            host.Step();
            if (trace && ++frame % 25 == 0 && pilot?.Brain is { } brain && lm.playerCar is { } pc)
            {
                var vc = pc.Object.GetComponent<Kerbside.Game.Vehicle.VehicleControl>();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  t={engine.Clock.Time:0.0} at={brain.Progress:0}/{pilot.path!.Length:0} pos=({pc.Position.X:0.0},{pc.Position.Y:0.00},{pc.Position.Z:0.0}) v={vc?.speed / 2.7f:0.0} gear={vc?.currentGear} cmd=({pilot.LastCommand.Throttle:0.00},{pilot.LastCommand.Steer:0.00}) steer={vc?.steer:0.00} rev={brain.Reversing}"));
            }
            if (startTime < 0f && lm.isReadytoGo) startTime = engine.Clock.Time;
            if (lm.levcomptObj is { ActiveSelf: true } || lm.levFailedObj is { ActiveSelf: true }) break;
        }
        var finish = lm.finishlineObj;
        bool won = lm.levcomptObj is { ActiveSelf: true };
        float left = finish == null ? 0f : finish.minutes * 60f + finish.seconds;
        float used = engine.Clock.Time - Math.Max(0f, startTime) - (won ? FinishLine.ResultsDelay : 0f);
        return new LevelRun(kind, index, won, finish?.StarCounter ?? 0, left, used, pilot?.Brain?.Progress ?? 0f, pilot?.path?.Length ?? 0f, tally.Walls, tally.Traffic);
    }
}
