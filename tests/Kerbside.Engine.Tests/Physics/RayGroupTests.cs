using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

public class RayGroupTests
{
    [Fact]
    public void GroupedCastsGiveTheSameHitsAsPlainOnes()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(0, "rays", s =>
        {
            s.Create("Ground", new Vector3(0f, -0.5f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(100f, 1f, 100f) });
            var rng = new Random(3);
            for (int i = 0; i < 40; i++)
            {
                var o = s.Create($"Box{i}", new Vector3(rng.NextSingle() * 20f - 10f, rng.NextSingle() * 2f, rng.NextSingle() * 20f - 10f));
                o.Transform.LocalEulerAngles = new Vector3(0f, rng.NextSingle() * 360f, 0f);
                if (i % 3 == 0) o.AddComponent(new SphereCollider { Radius = 0.6f });
                else o.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 2f), IsTrigger = i % 7 == 0 });
                if (i % 5 == 0) o.Layer = 3;
            }
        });
        engine.Scenes.LoadNow(0);
        new HeadlessHost(engine, 0.02f).Step();
        var world = engine.ActiveScene.Physics;
        var random = new Random(9);
        int mask = ~(1 << 3);
        world.BeginRayGroup(new Vector3(-12f, -1f, -12f), new Vector3(12f, 4f, 12f), mask);
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            var origin = new Vector3(random.NextSingle() * 12f - 6f, random.NextSingle() * 2.5f, random.NextSingle() * 12f - 6f);
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.5f, random.NextSingle() - 0.5f));
            bool plain = world.RayCast(origin, dir, 5f, out var a, mask);
            bool grouped = world.RayCastInGroup(origin, dir, 5f, out var b);
            Assert.Equal(plain, grouped);
            if (!plain) continue;
            hits++;
            Assert.Same(a.Collider, b.Collider);
            Assert.Equal(a.Distance, b.Distance, 3);
            Assert.True(Vector3.Distance(a.Normal, b.Normal) < 1e-3f);
        }
        world.EndRayGroup();
        Assert.True(hits > 50, $"only {hits} rays hit something");
        Assert.Throws<InvalidOperationException>(() => world.RayCastInGroup(Vector3.Zero, Vector3.UnitX, 1f, out _));
    }
}
