using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

public class RayGroupTests
{
    /// <summary>Ways the world changes between two groups of casts; each must leave grouped casts as plain ones see it.</summary>
    public enum Change { None, StaticMoved, StaticSwitchedOff, BodiesNudged, BodiesDriven, ColliderMadeTrigger }

    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.StaticMoved)]
    [InlineData(Change.StaticSwitchedOff)]
    [InlineData(Change.BodiesNudged)]   // less than the bodies' grid keeps them filed for: not filed again
    [InlineData(Change.BodiesDriven)]
    [InlineData(Change.ColliderMadeTrigger)]
    public void GroupedCastsGiveTheSameHitsAsPlainOnesAsTheWorldChanges(Change change)
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        var boxes = new List<SceneObject>();
        engine.Scenes.Register(0, "rays", s =>
        {
            // A ground too wide to be filed by cells, a slab that is, and boxes and balls, some of them moving.
            s.Create("Ground", new Vector3(0f, -0.5f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });
            s.Create("Slab", new Vector3(30f, 0.1f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(40f, 0.2f, 40f) });
            var rng = new Random(3);
            for (int i = 0; i < 40; i++)
            {
                var o = s.Create($"Box{i}", new Vector3(rng.NextSingle() * 20f - 10f, rng.NextSingle() * 2f, rng.NextSingle() * 20f - 10f));
                o.Transform.LocalEulerAngles = new Vector3(0f, rng.NextSingle() * 360f, 0f);
                if (i % 3 == 0) o.AddComponent(new SphereCollider { Radius = 0.6f });
                else o.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 2f), IsTrigger = i % 7 == 0 });
                if (i % 5 == 0) o.Layer = 3;
                if (i % 4 == 1) o.AddComponent(new RigidBody { Mass = 50f });
                boxes.Add(o);
            }
        });
        engine.Scenes.LoadNow(0);
        var host = new HeadlessHost(engine, 0.02f);
        host.Step();
        var world = engine.ActiveScene.Physics;
        // The first group files the world as it stands; the change comes after it.
        AssertGroupedMatchPlain(world, seed: 9);
        var statics = boxes.Where(b => b.GetComponent<RigidBody>() == null && !b.GetComponent<Collider>()!.IsTrigger).ToList();
        switch (change)
        {
            case Change.StaticMoved:
                foreach (var b in statics.Take(6)) b.Transform.LocalPosition += new Vector3(3f, 0.5f, -2f);
                break;
            case Change.StaticSwitchedOff:
                foreach (var b in statics.Take(6)) b.SetActive(false);
                break;
            case Change.BodiesNudged:
                foreach (var b in boxes) if (b.GetComponent<RigidBody>() is not null) b.Transform.LocalPosition += new Vector3(0.8f, 0f, -0.6f);
                break;
            case Change.BodiesDriven:
                foreach (var b in boxes) if (b.GetComponent<RigidBody>() is { } rb) rb.Velocity = new Vector3(5f, 2f, -3f);
                host.RunFor(0.6f);
                break;
            case Change.ColliderMadeTrigger:
                foreach (var b in boxes.Take(10)) b.GetComponent<Collider>()!.IsTrigger = true;
                break;
        }
        host.Step();
        AssertGroupedMatchPlain(world, seed: 10);
        AssertGroupedMatchPlain(world, seed: 11, half: 12f);
        // A group over a box far larger than the world finds the same.
        AssertGroupedMatchPlain(world, seed: 12, half: 2000f);
    }

    /// <summary>
    /// Random rays cast plainly and in groups: with <paramref name="half"/> one group round all of them (a box of
    /// that half size), without it a group of its own round each ray, as a traffic car's sensors are cast.
    /// </summary>
    private static void AssertGroupedMatchPlain(PhysicsWorld world, int seed, float? half = null)
    {
        var random = new Random(seed);
        int mask = ~(1 << 3);
        if (half is { } h) world.BeginRayGroup(new Vector3(-h, -1f, -h), new Vector3(h, 4f, h), mask);
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            var origin = new Vector3(random.NextSingle() * 12f - 6f, random.NextSingle() * 2.5f, random.NextSingle() * 12f - 6f);
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.5f, random.NextSingle() - 0.5f));
            if (half == null) world.BeginRayGroup(origin, origin + dir * 5f, mask);
            bool plain = world.RayCast(origin, dir, 5f, out var a, mask);
            bool grouped = world.RayCastInGroup(origin, dir, 5f, out var b);
            if (half == null) world.EndRayGroup();
            Assert.True(plain == grouped, $"ray {i} from {origin} along {dir}: plain {plain}, grouped {grouped}");
            if (!plain) continue;
            hits++;
            Assert.Same(a.Collider, b.Collider);
            Assert.Equal(a.Distance, b.Distance, 3);
            Assert.True(Vector3.Distance(a.Normal, b.Normal) < 1e-3f);
        }
        if (half != null) world.EndRayGroup();
        Assert.True(hits > 50, $"only {hits} rays hit something");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OfTwoShapesMetAtTheSameDistanceTheOlderCounts(bool olderMoves)
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(0, "tie", s =>
        {
            // Two walls in the same place; the older one may be on a body, so it is filed among the bodies.
            var older = s.Create("Older", new Vector3(0f, 1f, 5f));
            older.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 1f) });
            if (olderMoves) older.AddComponent(new RigidBody { IsKinematic = true });
            s.Create("Younger", new Vector3(0f, 1f, 5f)).AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 1f) });
        });
        engine.Scenes.LoadNow(0);
        new HeadlessHost(engine, 0.02f).Step();
        var world = engine.ActiveScene.Physics;
        world.BeginRayGroup(new Vector3(-3f, 0f, -1f), new Vector3(3f, 2f, 6f));
        foreach (float x in (float[])[-1.5f, 0f, 1.5f])
        {
            Assert.True(world.RayCastInGroup(new Vector3(x, 1f, 0f), Vector3.UnitZ, 6f, out var hit));
            Assert.Equal("Older", hit.Collider.Object.Name);
            Assert.Equal(4.5f, hit.Distance, 3);
        }
        world.EndRayGroup();
    }

    [Fact]
    public void AGroupCastNeedsAGroup()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(0, "empty", _ => { });
        engine.Scenes.LoadNow(0);
        Assert.Throws<InvalidOperationException>(() => engine.ActiveScene.Physics.RayCastInGroup(Vector3.Zero, Vector3.UnitX, 1f, out _));
    }
}
