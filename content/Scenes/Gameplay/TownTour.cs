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

    /// <summary>Laps driven so far (handed out by <see cref="NextLap"/>).</summary>
    public int Laps { get; private set; }

    /// <summary>Most laps planned ahead; a lap's end fixes where the next starts, so the laps soon come round again.</summary>
    public const int MostLapsAhead = 6;

    private readonly List<(DirectedPosition Start, RoutePath? Lap)> _planned = new(MostLapsAhead);
    private int _next;

    /// <summary>
    /// The next lap past every target, from where the last one ended; null when a target cannot be reached. The
    /// laps are planned together when the first is asked for, until one would start where an earlier one did (from
    /// the second lap on each starts and ends at the last target): from then on the same laps come round again, so
    /// a tour minutes long plans nothing while it is driven.
    /// </summary>
    public RoutePath? NextLap()
    {
        if (_planned.Count == 0) PlanAhead();
        if (_next >= _planned.Count) _planned.Add(PlanFrom(_at));
        var (_, lap) = _planned[_next];
        if (lap == null) return null;
        _next = NextIndex(_next + 1);
        Laps++;
        return lap;
    }

    private void PlanAhead()
    {
        while (_planned.Count < MostLapsAhead && IndexOf(_at) < 0)
        {
            var planned = PlanFrom(_at);
            _planned.Add(planned);
            if (planned.Lap == null) return;
        }
    }

    /// <summary>Plans a lap from <paramref name="start"/>; <see cref="_at"/> moves to its end.</summary>
    private (DirectedPosition Start, RoutePath? Lap) PlanFrom(DirectedPosition start)
    {
        var legs = RoutePlanner.PlanThrough(_graph, start, _targets);
        if (legs == null) return (start, null);
        _at = legs[^1].End;
        return (start, RoutePath.Build(legs, _limits));
    }

    /// <summary>The lap after the one at <paramref name="index"/> - 1: an earlier one again where the laps close up.</summary>
    private int NextIndex(int index)
    {
        if (index < _planned.Count) return index;
        int again = IndexOf(_at);
        return again >= 0 ? again : index;
    }

    private int IndexOf(DirectedPosition start)
    {
        for (int i = 0; i < _planned.Count; i++)
        {
            if (_planned[i].Start == start) return i;
        }
        return -1;
    }
}
