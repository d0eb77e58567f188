using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Tests.Physics;

public class RayCastTests
{
    private static BoxCollider Wall(Scene s, string name, float z, int layer = 0, bool trigger = false)
    {
        var o = s.Create(name, new Vector3(0, 0, z));
        o.Layer = layer;
        o.Tag = name + "Tag";
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(4, 4, 1);
        c.IsTrigger = trigger;
        return c;
    }

    [Fact]
    public void A_ray_from_inside_a_box_reports_the_next_collider()
    {
        PhysicsWorld world = null!;
        var (engine, host) = TestEngine.With(s =>
        {
            Wall(s, "near", 0f);
            Wall(s, "far", 10f);
        });
        world = engine.ActiveScene.Physics;
        host.Step(1);
        Assert.True(world.RayCast(new Vector3(0, 0, 0.2f), Vector3.UnitZ, 50f, out var hit));
        Assert.Equal("far", hit.Object.Name);
        Assert.Equal("farTag", hit.Collider.Tag);
        Assert.Equal(9.3f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 9.5f), hit.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vector3Comparer(1e-3f));
    }

    public static TheoryData<string, int, float, string?> Cases => new()
    {
        // what is in the way, layer mask, length, expected first hit
        { "nothing special", ~0, 50f, "a" },
        { "too short", ~0, 4f, null },
        { "mask skips layer 3", ~(1 << 3), 50f, "b" },
        { "mask of layer 5 only", 1 << 5, 50f, "b" },
        { "empty mask", 0, 50f, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rays_stop_at_the_first_collider_within_length_and_mask(string label, int mask, float length, string? expected)
    {
        var (engine, host) = TestEngine.With(s =>
        {
            Wall(s, "trigger", 2f, layer: 0, trigger: true);
            Wall(s, "a", 5f, layer: 3);
            Wall(s, "b", 8f, layer: 5);
        });
        host.Step(1);
        bool found = engine.ActiveScene.Physics.RayCast(Vector3.Zero, new Vector3(0, 0, 2), length, out var hit, mask);
        Assert.True(found == (expected != null), label);
        if (expected != null) Assert.Equal(expected, hit.Object.Name);
    }

    [Fact]
    public void Rays_see_bodies_where_they_are_after_the_step()
    {
        SceneObject crate = null!;
        var (engine, host) = TestEngine.With(s =>
        {
            WheelRig.BuildGround(s);
            crate = s.Create("crate", new Vector3(0, 5, 0));
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>();
        });
        host.RunFor(2f);
        var world = engine.ActiveScene.Physics;
        Assert.True(world.RayCast(new Vector3(0, 3, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("crate", hit.Object.Name);
        Assert.InRange(hit.Point.Y, 0.97f, 1.01f);
        Assert.NotNull(hit.Body);
    }
}
