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

    // A triangle's quick line test turns a ray away only when the exact test would miss it as well, however close
    // to an edge or a corner the ray passes, far from the origin or near it, tilted ground or steep; and it does
    // turn away a ray along the normal a hand's width beside an edge.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(2400f, 35f, -1800f, 0f)]
    [InlineData(-600f, 2f, 900f, 25f)]
    [InlineData(0f, 0f, 0f, 80f)]
    public void A_triangle_turns_away_only_rays_the_exact_test_misses(float x, float y, float z, float tiltDegrees)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltDegrees * MathF.PI / 180f);
        var at = new Vector3(x, y, z);
        var corners = new[] { new Vector3(-7f, 0f, -4f), new Vector3(9f, 0f, -3f), new Vector3(1f, 0f, 11f), new Vector3(1.3f, 0f, -3.4f) };
        var vertices = corners.Select(c => (Jitter2.LinearMath.JVector)(at + Vector3.Transform(c, tilt))).ToArray();
        var mesh = new Jitter2.Collision.Shapes.TriangleMesh(vertices, new[] { 0, 2, 1, 0, 1, 3 }, ignoreDegenerated: true);
        var random = new Random(7);
        int turnedAway = 0, missed = 0;
        for (int t = 0; t < mesh.Indices.Length; t++)
        {
            var triangle = new MeshTriangle(new MeshCollider(), mesh, t);
            ref readonly var tri = ref mesh.Indices[t];
            Vector3 a = mesh.Vertices[tri.IndexA], b = mesh.Vertices[tri.IndexB], c = mesh.Vertices[tri.IndexC];
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int i = 0; i < 20000; i++)
            {
                // A point of the plane on an edge, at a corner or anywhere about the triangle, nudged out by up to a centimetre.
                float u = Pick(random), v = Pick(random);
                Vector3 onPlane = a + u * (b - a) + v * (c - a);
                var nudge = new Vector3(Next(random), Next(random), Next(random)) * MathF.Pow(10f, -2f - 5f * (float)random.NextDouble());
                var direction = i % 4 == 0
                    ? Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random)))   // any way, away from the face too
                    : Vector3.Normalize(-normal + 0.3f * new Vector3(Next(random), Next(random), Next(random)));
                Vector3 origin = onPlane + nudge - direction * (0.6f * (float)random.NextDouble());
                bool quick = triangle.LineSurelyMisses(origin, direction);
                bool exact = triangle.LocalRayCast(origin, direction, out _, out _);
                Assert.False(quick && exact, $"turned away a ray the exact test takes: from {origin} along {direction}");
                if (quick) turnedAway++;
                if (!exact) missed++;
            }
            var beside = a + 0.5f * (b - a) - 0.25f * Vector3.Normalize(Vector3.Cross(normal, b - a));   // out from edge a-b
            Assert.True(triangle.LineSurelyMisses(beside + normal, -normal), "a ray 25 cm beside an edge is not turned away");
        }
        Assert.True(turnedAway > missed / 2, $"turned away {turnedAway} of the {missed} rays the exact test misses");
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);

    // Barycentric coordinates: exactly 0 or 1 (on an edge or at a corner) a third of the time, else about the triangle.
    private static float Pick(Random random) => random.Next(6) switch
    {
        0 => 0f,
        1 => 1f,
        _ => (float)(random.NextDouble() * 1.4 - 0.2),
    };
}
