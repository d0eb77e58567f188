using System.Numerics;

namespace Kerbside.Game.Traffic;

/// <summary>Where each traffic car's waypoints lie on the ground (world x, z), kept by <see cref="GroundPoints"/> for each car.</summary>
internal sealed class WayPointCache
{
    private GroundPoints[] _cars = [];

    /// <summary>Makes room for cars numbered 0 to <paramref name="cars"/> − 1.</summary>
    public void Reserve(int cars)
    {
        int had = _cars.Length;
        if (had >= cars) return;
        Array.Resize(ref _cars, cars);
        for (int i = had; i < cars; i++) _cars[i] = new GroundPoints();
    }

    /// <summary>The ground points of car number <paramref name="index"/>'s path, as its waypoints stand now.</summary>
    public Vector2[] Of(int index, AICarScript car) => _cars[index].Of(car.path, car.pathGroup);
}
