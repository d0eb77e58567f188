using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.TestSupport;

namespace Kerbside.Engine.Tests.Physics;

public class MeshColliderTests
{
    private static readonly Vector3[] Quad =
    {
        new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10),
    };

    [Theory]
    [InlineData(new[] { 0, 2, 1, 0, 3, 2 }, true)]    // cross(b - a, c - a) points up
    [InlineData(new[] { 0, 1, 2, 0, 2, 3 }, false)]   // facing down: passed through from above
    public void Triangles_collide_and_stop_rays_on_their_front_side(int[] indices, bool facesUp)
    {
        SceneObject crate = null!;
        var (engine, host) = TestEngine.With(s =>
        {
            s.Create("road", Vector3.Zero).AddComponent<MeshCollider>().SetMesh(Quad, indices);
            crate = s.Create("crate", new Vector3(3, 2, 1));
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>();
        });
        var world = engine.ActiveScene.Physics;
        Assert.Equal(facesUp, world.RayCast(new Vector3(-4, 5, 2), -Vector3.UnitY, 10f, out var hit));
        if (facesUp) Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-4f));
        host.RunFor(2f);
        if (facesUp) Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.53f);
        else Assert.True(crate.Transform.Position.Y < -1f);
    }

    [Fact]
    public void A_wheel_standing_right_on_an_edge_between_triangles_still_finds_the_road()
    {
        WheelRig rig = null!;
        var (_, host) = TestEngine.With(s =>
        {
            s.Create("road", Vector3.Zero).AddComponent<MeshCollider>().SetMesh(Quad, new[] { 0, 2, 1, 0, 3, 2 });
            // The front right wheel sits at (1.3, 1.3), on the quad's diagonal.
            rig = WheelRig.Build(s, new Vector3(0.5f, WheelRig.RestHeight, 0f));
        });
        host.Step(1);
        Assert.True(rig.Wheels[0].IsGrounded);
        host.RunFor(2f);
        Assert.Equal(4, rig.GroundedCount);
        Assert.True(Vector3.Dot(rig.Car.Transform.Up, Vector3.UnitY) > 0.999f, "level");
    }
}
