using System.Numerics;
using Kerbside.Content.Town;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Content.Traffic;

/// <summary>The town's traffic on a bare flat ground, for tests and benchmarks of the traffic alone; returns its roots (zones and junctions).</summary>
public static class TrafficProvingGround
{
    public static SceneObject[] Build(Scene scene, float carDensity = 1f)
    {
        var ground = scene.Create("Ground", new Vector3(0f, -0.5f, 0f));
        ground.Tag = "road";
        ground.AddComponent(new BoxCollider { Size = new Vector3(1200f, 1f, 1200f) });
        var zones = TownTraffic.Build(TownNetwork.Shipped, carDensity: carDensity);
        foreach (var z in zones) scene.Add(z);
        var junctions = TrafficJunctions.Build(TownNetwork.Shipped, zones);
        scene.Add(junctions);
        scene.Create("Traffic Watch").AddComponent(new Kerbside.Game.Traffic.TrafficWatch());
        return [.. zones, junctions];
    }
}
