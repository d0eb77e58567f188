/*
 * Picks one benchmark suite by the first argument, runs it to its end and exits with 0, or with 2
 * when no suite matches.
 */
using Kerbside.Bench;

var suites = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = EngineBench.Run,
    ["audio"] = AudioBench.Run,
    ["ui"] = UiBench.Run,
    ["traffic"] = TrafficBench.Run,
    ["soak"] = TrafficBench.Soak,
    ["vehicle"] = VehicleBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["levels"] = LevelsBench.Run,
    ["render"] = RenderBench.Run,
    ["gameplay"] = GameplayBench.Run,
    ["town"] = TownBench.Run,
    ["replay"] = ReplayBench.Run,
    ["monkey"] = MonkeyBench.Run,
    ["loading"] = LoadingBench.Run,
};

// The length test comes first so that args[0] is never read from an empty array; "Town" finds
// "town", as the keys ignore case.
if (args.Length == 0 || !suites.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: dotnet run -c Release --project bench -- SUITE   (suites: {string.Join(", ", suites.Keys)})");
    return 2;
}
run();
return 0;
