/*
 * Turns the level file into checked definitions and hands them out by mode. Shipped keeps one
 * loaded table; Load and Parse build a fresh one, where Mode walks a mode's list, Level checks
 * each entry and Place reads its street references. A broken rule throws an error raised on the
 * value concerned. The town is not consulted here: nodes, streets and bay counts are checked
 * later, when LevelLayout.Resolve places a level.
 */
using Kerbside.Content.Data;
using Kerbside.Game.Level;

namespace Kerbside.Content.Levels;

/// <summary>Every level of the game and the free mode's start, as written in levels.json.</summary>
public sealed class LevelTable
{
    public const string FileName = "levels.json";

    public required LevelPlace FreeStart { get; init; }

    public required IReadOnlyList<LevelDefinition> Arrival { get; init; }

    public required IReadOnlyList<LevelDefinition> Checkpoint { get; init; }

    public required IReadOnlyList<LevelDefinition> Parking { get; init; }

    /// <summary>The levels of a goal mode (the free mode, which has none, gets Parking's, whose starts it drives from).</summary>
    public IReadOnlyList<LevelDefinition> Of(PlayMode mode) => mode switch
    {
        PlayMode.Arrivial => Arrival,
        PlayMode.Checkpoint => Checkpoint,
        _ => Parking,
    };

    public IEnumerable<LevelDefinition> All => [.. Arrival, .. Checkpoint, .. Parking];

    private static LevelTable? _shipped;

    /// <summary>
    /// Loaded on first read, then kept; if loading throws, nothing is stored and the next read
    /// tries again.
    /// </summary>
    public static LevelTable Shipped => _shipped ??= Load();

    public static LevelTable Load(string file = FileName) => Parse(DataValue.Load(file));

    public static LevelTable Parse(DataValue root)
    {
        return new LevelTable
        {
            FreeStart = Place(root["free"]["start"]),
            Arrival = Mode(root["arrival"], PlayMode.Arrivial),
            Checkpoint = Mode(root["checkpoint"], PlayMode.Checkpoint),
            Parking = Mode(root["parking"], PlayMode.Parking),
        };
    }

    /// <summary>
    /// A level's index is its position in the list, from 0, so reordering entries renumbers them
    /// and changes which of Level's index rules they meet.
    /// </summary>
    private static List<LevelDefinition> Mode(DataValue list, PlayMode kind)
    {
        var items = list.Items();
        if (items.Count != PlayModeRules.LevelsPerMode) throw list.Error($"expected {PlayModeRules.LevelsPerMode} levels, found {items.Count}");
        var levels = new List<LevelDefinition>(items.Count);
        for (int i = 0; i < items.Count; i++) levels.Add(Level(items[i], kind, i));
        return levels;
    }

    private static LevelDefinition Level(DataValue v, PlayMode kind, int index)
    {
        var start = Place(v["start"]);
        var gates = new List<LevelPlace>();
        if (v.Optional("gates") is { } g)
        {
            foreach (var item in g.Items()) gates.Add(Place(item));
        }
        LevelPlace? target = null, block = null;
        string? carPark = null;
        // Stays -1 outside Parking, where carPark stays null too; LevelLayout.Resolve looks at the
        // bay only when there is a car park.
        int bay = -1;
        switch (kind)
        {
            case PlayMode.Arrivial:
                target = Place(v["target"]);
                if (v.Optional("roadBlock") is { } rb) block = Place(rb);
                // Index 3 without a block fails here, index 2 with one fails on the next line; a
                // block is read for this mode alone.
                if (index >= 3 && block == null) throw v.Error("Arrival levels 3 to 9 need a roadBlock");
                if (index < 3 && block != null) throw v["roadBlock"].Error("Arrival levels 0 to 2 have no road block");
                if (gates.Count > 0) throw v["gates"].Error("Arrival levels have no gates");
                break;
            case PlayMode.Checkpoint:
                target = Place(v["finish"]);
                if (gates.Count is < 3 or > 8) throw v.Error($"a checkpoint course has 3 to 8 gates, found {gates.Count}");
                break;
            case PlayMode.Parking:
                carPark = v["carPark"].Text();
                bay = v["bay"].Integer(0);
                if (index >= 5 && gates.Count < 2) throw v.Error("Parking levels 5 to 9 need a course of at least 2 gates");
                if (index < 5 && gates.Count > 0) throw v["gates"].Error("Parking levels 0 to 4 have no course");
                break;
        }
        int limit = v["timeLimit"].Integer(10, 3599);
        int reference = v["reference"].Integer(0, 3599);
        // Equal times are refused too: with a limit of 120 s the reference can be at most 119.
        if (reference >= limit) throw v["reference"].Error($"the reference time must be below the time limit ({limit} s)");
        return new LevelDefinition(kind, index, start, target, gates, block, carPark, bay, limit, reference, v.Path);
    }

    /// <summary>
    /// Checks shape and range only; LevelLayout.Place later requires a straight street and 12 m
    /// clearance from both nodes.
    /// </summary>
    private static LevelPlace Place(DataValue v)
    {
        var items = v.Items();
        if (items.Count != 3) throw v.Error("expected [\"from node\", \"to node\", metres]");
        return new LevelPlace(items[0].Text(), items[1].Text(), items[2].Number(0f, 2000f), v.Path);
    }
}
