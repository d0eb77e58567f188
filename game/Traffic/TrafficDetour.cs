using Kerbside.Engine.Objects;

namespace Kerbside.Game.Traffic;

/// <summary>
/// Keeps traffic off a closed road. While its object is active (a level's road block is up), every traffic car whose
/// loop runs within <see cref="Reach"/> metres of it is switched off, so none queues at the barriers waiting to be
/// put back; they return when the block is taken away.
/// </summary>
public sealed class TrafficDetour : Component
{
    private readonly List<SceneObject> _parked = new();

    /// <summary>How close to the block (across the ground) a loop's waypoint must come for its cars to be kept away.</summary>
    public float Reach { get; set; } = 8f;

    /// <summary>The cars switched off while the block stands.</summary>
    public IReadOnlyList<SceneObject> Parked => _parked;

    protected override void OnEnable()
    {
        var centre = Transform.Position;
        float reach2 = Reach * Reach;
        foreach (var root in Scene.Roots)
        {
            foreach (var car in root.GetComponentsInChildren<AICarScript>(includeInactive: true))
            {
                if (!car.Object.ActiveSelf || !RunsPast(car.pathGroup, centre.X, centre.Z, reach2)) continue;
                car.Object.SetActive(false);
                _parked.Add(car.Object);
            }
        }
    }

    protected override void OnDisable()
    {
        // Torn down with its scene: the cars go with it.
        if (!Object.IsDestroyed)
        {
            foreach (var car in _parked)
                if (!car.IsDestroyed) car.SetActive(true);
        }
        _parked.Clear();
    }

    private static bool RunsPast(Transform? loop, float x, float z, float reach2)
    {
        if (loop == null) return false;
        for (int i = 0; i < loop.ChildCount; i++)
        {
            var p = loop.GetChild(i).Position;
            float dx = p.X - x, dz = p.Z - z;
            if (dx * dx + dz * dz <= reach2) return true;
        }
        return false;
    }
}
