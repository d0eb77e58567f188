using Kerbside.Content.Levels;
using Kerbside.Content.Town;
using Kerbside.Game.Roads;

namespace Kerbside.Content.Scenes.Gameplay;

/// <summary>
/// The free mode's drive for the autopilot: from the free start past every Arrival target in turn, and round
/// again, each lap starting where the last one ended, for as long as the run lasts.
/// </summary>
public sealed class TownTour
{
    private readonly RoadGraph _graph;
    private readonly IReadOnlyList<RoadPosition> _targets;
    private readonly DrivingLimits _limits;
    private DirectedPosition _at;

    private TownTour(RoadGraph graph, DirectedPosition start, IReadOnlyList<RoadPosition> targets, DrivingLimits limits)
    {
        _graph = graph;
        _at = start;
        _targets = targets;
        _limits = limits with { FinalSpeed = limits.StreetSpeed };
    }

    public static TownTour Plan(TownNetwork net, LevelTable table, DrivingLimits limits)
    {
        var targets = new List<RoadPosition>();
        foreach (var definition in table.Arrival) targets.Add(LevelLayout.Resolve(definition, net).Finish!.Value.Road);
        return new TownTour(net.Graph, LevelLayout.Place(table.FreeStart, net).Directed, targets, limits);
    }

    /// <summary>Laps planned so far.</summary>
    public int Laps { get; private set; }

    private RoutePath? _lap;
    private DirectedPosition _lapStart;

    /// <summary>
    /// The next lap past every target, from where the last one ended; null when a target cannot be reached. From the
    /// second lap on each starts and ends at the last target, so the same lap comes back (planned once, not every lap).
    /// </summary>
    public RoutePath? NextLap()
    {
        if (_lap != null && _at == _lapStart)
        {
            Laps++;
            return _lap;
        }
        var start = _at;
        var legs = RoutePlanner.PlanThrough(_graph, _at, _targets);
        if (legs == null) return null;
        _at = legs[^1].End;
        Laps++;
        _lapStart = start;
        _lap = RoutePath.Build(legs, _limits);
        return _lap;
    }
}
