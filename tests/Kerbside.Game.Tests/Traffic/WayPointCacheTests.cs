/*
 * Checks that WayPointCache never hands out stale points after something in the object tree has
 * changed. The test fills the cache once, makes one named change, and compares the cache's answer
 * with positions read directly from the transforms. Points are compared as X and Z pairs, without
 * height.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

public class WayPointCacheTests
{
    /// <summary>
    /// Each text must match a case of the switch below. One that matches none, as "nothing" does,
    /// changes nothing, so a misspelt entry would still pass.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing",
        "a waypoint moved",
        "a bend holding waypoints turned",
        "the path group moved",
        "the object above the group moved",
        "a waypoint put under an object outside the group",
        "the car given another path",
        "a waypoint outside the group moved",
    };

    /// <summary>After each change, the points handed out are where the waypoints stand now, to the bit.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_points_are_where_the_waypoints_stand_after(string change)
    {
        var town = new SceneObject("town");
        var group = new SceneObject("path");
        group.SetParent(town);
        // An offset group makes local and world positions differ, so points taken from local
        // coordinates would fail.
        group.Transform.LocalPosition = new Vector3(3f, 0f, 1f);
        var bend = group.AddChild("bend", new Vector3(20f, 0f, 0f));
        var waypoints = new List<Transform>();
        for (int i = 0; i < 4; i++) waypoints.Add(group.AddChild("w" + i, new Vector3(0f, 0f, 6f * i)).Transform);
        for (int i = 0; i < 3; i++) waypoints.Add(bend.AddChild("b" + i, new Vector3(2f * i, 0f, 5f)).Transform);
        var elsewhere = new SceneObject("elsewhere");
        elsewhere.Transform.LocalPosition = new Vector3(-50f, 0f, 7f);
        var car = new AICarScript { pathGroup = group.Transform, path = [.. waypoints] };
        // Just this case has a waypoint outside the group from the start; in the others the whole
        // path begins below it.
        if (change == "a waypoint outside the group moved") car.path = [.. waypoints, elsewhere.Transform];

        var cache = new WayPointCache();
        cache.Reserve(2);
        // This call fills the cache with the positions before the change. Without it, the later
        // call would work them out for the first time and could not reveal a stale answer.
        cache.Of(1, car);
        switch (change)
        {
            case "a waypoint moved": waypoints[2].LocalPosition += new Vector3(0.5f, 0f, 0f); break;
            case "a bend holding waypoints turned": bend.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f); break;
            case "the path group moved": group.Transform.LocalPosition += new Vector3(0f, 0f, 9f); break;
            case "the object above the group moved": town.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f); break;
            case "a waypoint put under an object outside the group": waypoints[1].Object.SetParent(elsewhere); break;
            // The new path is shorter and in another order, yet no transform has moved, so
            // watching the transforms alone would miss it.
            case "the car given another path": car.path = [waypoints[3], waypoints[0]]; break;
            case "a waypoint outside the group moved": elsewhere.Transform.LocalPosition = new Vector3(40f, 0f, 0f); break;
        }
        // The expected points come from the transforms after the change, so the test need not know
        // whether SetParent keeps a waypoint's world position.
        Assert.Equal(car.path.Select(t => new Vector2(t.Position.X, t.Position.Z)), cache.Of(1, car));
        // And once more after the object outside the group moves (it may hold a waypoint now).
        elsewhere.Transform.LocalPosition += new Vector3(0f, 0f, 11f);
        // In the re-parented case this moves a waypoint through an object the group does not
        // contain, after the cache has already answered once for the new parent.
        Assert.Equal(car.path.Select(t => new Vector2(t.Position.X, t.Position.Z)), cache.Of(1, car));
    }
}
