/*
 * Checks what a single ray cast reports: which collider it stops at, how far away, and how layer
 * mask, length and triggers decide that. Each test builds a small scene, steps the host so the
 * physics world takes it in, then casts through the active scene's world. The later tests move
 * things after that, by falling or through the transform hierarchy, and cast again after further
 * steps to see that the answer follows.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.TestSupport;

namespace Kerbside.Engine.Tests.Physics;

public class RayCastTests
{
    /// <summary>
    /// The box is 1 deep and centred on z, so a ray coming along +Z meets its face at z - 0.5: a
    /// wall at 10 is hit at 9.5.
    /// </summary>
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
        // The origin lies inside the near wall, which spans -0.5 to 0.5, so that wall must not
        // count. The far face at 9.5 is then 9.5 - 0.2 = 9.3 away.
        Assert.True(world.RayCast(new Vector3(0, 0, 0.2f), Vector3.UnitZ, 50f, out var hit));
        Assert.Equal("far", hit.Object.Name);
        Assert.Equal("farTag", hit.Collider.Tag);
        Assert.Equal(9.3f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 9.5f), hit.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vector3Comparer(1e-3f));
    }

    /// <summary>
    /// Faces stand at 1.5 (trigger), 4.5 (a, layer 3) and 7.5 (b, layer 5). Length 4 ends short of
    /// a yet passes the trigger, so its null also shows that triggers are skipped. A mask has one
    /// bit per layer: ~(1 &lt;&lt; 3) drops only a.
    /// </summary>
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
        // The direction is 2 long on purpose: length must count in world units, not multiples of
        // it. Scaled by it, the "too short" ray would reach 4 * 2 = 8 and wrongly hit a at 4.5.
        bool found = engine.ActiveScene.Physics.RayCast(Vector3.Zero, new Vector3(0, 0, 2), length, out var hit, mask);
        Assert.True(found == (expected != null), label);
        if (expected != null) Assert.Equal(expected, hit.Object.Name);
    }

    /// <summary>
    /// The crate starts at height 5, above the ray's origin at 3, so a cast against its starting
    /// pose would miss it. Only after it has fallen and settled does its top lie near 1, below the
    /// origin.
    /// </summary>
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

    /// <summary>
    /// Each string must match a case of the switch in the test below; one that matches none leaves
    /// the wall unmoved, and the final distance check fails.
    /// </summary>
    public static TheoryData<string> StaticMoves => new()
    {
        "its own transform",
        "its parent",
        "its parent twice before the step",
        "its parent's parent",
        "a new parent it was put under",
        "the new parent it was put under, moved after the step",
        "with another world stepping in between",
    };

    [Theory]
    [MemberData(nameof(StaticMoves))]
    public void A_static_collider_moved_between_steps_is_found_where_it_now_stands(string how)
    {
        // The wall hangs under holder, which hangs under stand; carrier is a separate root. All
        // three start at the origin, so the wall's local z of 5 is also its world z.
        SceneObject stand = null!, holder = null!, wall = null!, carrier = null!;
        var (engine, host) = TestEngine.With(s =>
        {
            stand = s.Create("stand", Vector3.Zero);
            carrier = s.Create("carrier", Vector3.Zero);
            holder = stand.AddChild("holder");
            wall = holder.AddChild("wall", new Vector3(0, 0, 5));
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        });
        host.Step(1);
        var world = engine.ActiveScene.Physics;
        // Pins the starting distance, 5 - 0.5 = 4.5, so the later 8.5 can only come from the move.
        Assert.True(world.RayCast(Vector3.Zero, Vector3.UnitZ, 50f, out var before));
        Assert.Equal(4.5f, before.Distance, 3);

        // Every way ends with the wall 4 m further on.
        switch (how)
        {
            case "its own transform":
                wall.Transform.Position = new Vector3(0, 0, 9);
                break;
            case "its parent":
                holder.Transform.Position = new Vector3(0, 0, 4);
                break;
            case "its parent twice before the step":
                holder.Transform.Position = new Vector3(0, 0, 1);
                // The second position replaces the first rather than adding to it: the wall ends
                // at 4 + 5 = 9, not 10.
                holder.Transform.Position = new Vector3(0, 0, 4);
                break;
            case "its parent's parent":
                stand.Transform.Position = new Vector3(0, 0, 4);
                break;
            case "a new parent it was put under":
                carrier.Transform.Position = new Vector3(0, 0, 4);
                // The wall is expected to keep its local offset of 5 under the new parent, which
                // puts it at 4 + 5 = 9.
                wall.SetParent(carrier);
                break;
            case "the new parent it was put under, moved after the step":
                wall.SetParent(carrier);
                // This step takes in the new parent while the wall still stands at 5, so the moves
                // that follow test which parent carries it from then on.
                host.Step(1);
                holder.Transform.Position = new Vector3(0, 0, 20);   // its old parent: no longer carries it
                carrier.Transform.Position = new Vector3(0, 0, 4);
                break;
            case "with another world stepping in between":
                wall.Transform.Position = new Vector3(0, 0, 9);
                // The second world steps while this one's move is still pending; the move must
                // survive that and be picked up by this world's own next step.
                var (_, other) = TestEngine.With(s => Wall(s, "elsewhere", 3f));
                other.Step(2);
                break;
        }
        host.Step(1);
        Assert.True(world.RayCast(Vector3.Zero, Vector3.UnitZ, 50f, out var after), how);
        Assert.Equal(8.5f, after.Distance, 3);
        Assert.Equal("wall", after.Object.Name);
    }
}
