namespace Kerbside.Game.Roads;

/// <summary>A planned drive over the road network: the stretches in driving order and their total length.</summary>
public sealed class RoadRoute(IReadOnlyList<RouteStep> steps)
{
    public IReadOnlyList<RouteStep> Steps { get; } = steps;

    public float Length
    {
        get
        {
            float sum = 0f;
            foreach (var s in Steps) sum += s.Length;
            return sum;
        }
    }

    public RouteStep Last => Steps[^1];

    /// <summary>The place where the route ends, with the direction of travel there.</summary>
    public DirectedPosition End
    {
        get
        {
            var last = Last;
            float along = last.From == last.Edge.From ? last.Exit : last.Edge.Length - last.Exit;
            return new DirectedPosition(new RoadPosition(last.Edge, along, 0f), last.From == last.Edge.From);
        }
    }
}
