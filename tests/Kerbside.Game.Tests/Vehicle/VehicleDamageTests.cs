/*
 * Checks how VehicleDamage dents a car's mesh, both by calling OnMeshForce directly and by driving
 * a body into a wall. Fixture builds a scene with one or two cars and an optional wall, then steps
 * one frame before handing it over. Tests take vertex positions before and after a blow and
 * compare each vertex with the expected shift. Mesh is read through the renderer each time,
 * because a car replaces the mesh it was given with its own.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Vehicle;

namespace Kerbside.Game.Tests.Vehicle;

public class VehicleDamageTests
{
    // The body fixture: a 1.6 × 1 × 4 box outline of vertices, a grid on the front face (z = 2) and a few at the back.
    private const float Front = 2f;

    [Fact]
    public void A_dent_moves_vertices_near_the_impact_by_at_most_the_limit_and_leaves_the_rest()
    {
        // Turned by 90 degrees, the car's local axes no longer match the world's, so a push worked
        // out in the wrong space would show.
        using var f = Fixture.Create(yawDegrees: 90f);
        var damage = f.Damage;
        var before = f.WorldVertices();
        var impact = f.Root.Transform.TransformPoint(new Vector3(0f, 0f, Front + 0.1f));

        damage.OnMeshForce(impact, 1f);

        var after = f.WorldVertices();
        int moved = 0;
        for (int i = 0; i < before.Length; i++)
        {
            var d = after[i] - before[i];
            float reach = Vector3.Distance(before[i], impact);
            if (reach >= damage.demolutionRange)
            {
                Assert.Equal(before[i], after[i]);          // out of range, exactly on its edge included
                continue;
            }
            // The push falls off with the square of the distance: full at the impact, 75% at half
            // the range and 0 at its edge. That is why a vertex exactly on the edge can be
            // expected to stay put.
            float expected = damage.maxMoveDelta * (1f - reach * reach / damage.sqrDemRange);
            Assert.Equal(expected, d.Length(), 3);
            Assert.True(d.Length() <= damage.maxMoveDelta + 1e-4f);
            // Pushed away from the point of impact, in the world, whichever way the car faces.
            Assert.True(Vector3.Dot(d, before[i] - impact) > 0f);
            moved++;
        }
        // Without this count the loop would also pass if no vertex had been in range.
        Assert.True(moved >= 5);

        // A blow just off a back corner pulls that corner out; the bounds follow.
        float widest = f.Mesh.Bounds.Max.X;
        // The corner at (0.8, 0.5, -2) lies 0.05 beyond the impact on each axis, so it is pushed
        // equally along all three and its x grows past the old bounds.
        damage.OnMeshForce(f.Root.Transform.TransformPoint(new Vector3(0.75f, 0.45f, -Front - 0.05f)), 1f);
        Assert.True(f.Mesh.Bounds.Max.X > widest + 0.3f);
        Assert.Equal(f.Mesh.Positions.Max(p => p.X), f.Mesh.Bounds.Max.X);
    }

    [Fact]
    public void A_weak_blow_dents_in_proportion()
    {
        using var full = Fixture.Create();
        using var weak = Fixture.Create();
        // Both fixtures use the same defaults and stand in the same pose, so one world point
        // serves as the impact for both cars.
        var impact = full.Root.Transform.TransformPoint(new Vector3(0.2f, 0.1f, Front + 0.1f));
        var start = full.WorldVertices();
        full.Damage.OnMeshForce(impact, 1f);
        // The Vector4 form carries the point in its first three parts and the force in W, so this
        // is the same blow at a quarter of the strength.
        weak.Damage.OnMeshForce(new Vector4(impact, 0.25f));
        var a = full.WorldVertices();
        var b = weak.WorldVertices();
        for (int i = 0; i < start.Length; i++)
        {
            Assert.Equal(0.25f * (a[i] - start[i]).Length(), (b[i] - start[i]).Length(), 4);
        }
    }

    [Fact]
    public void Full_blend_pushes_towards_the_centre_line_only()
    {
        // At 1 the direction no longer comes from the point of impact: vertices move level towards
        // the vertical line through the car's origin.
        using var f = Fixture.Create(before: d => d.impactDirManipulator = 1f);
        var start = f.WorldVertices();
        f.Damage.OnMeshForce(f.Root.Transform.TransformPoint(new Vector3(0.6f, 0.3f, Front)), 1f);
        var after = f.WorldVertices();
        int moved = 0;
        for (int i = 0; i < start.Length; i++)
        {
            var d = after[i] - start[i];
            // Vertices out of range do not move at all and have no direction to check; the count
            // at the end makes sure that some did move.
            if (d == Vector3.Zero) continue;
            moved++;
            Assert.Equal(0f, d.Y, 5);
            var centre = f.Root.Transform.Position;
            var towardsAxis = new Vector3(centre.X - start[i].X, 0f, centre.Z - start[i].Z);
            Assert.True(Vector3.Dot(d, towardsAxis) > 0f);
        }
        Assert.True(moved > 0);
    }

    // Body size, speed into the wall → whether it dents, logs and sounds.
    [Theory]
    [InlineData(4f, 12f, true)]
    [InlineData(0.8f, 12f, false)]      // a small body: every contact is within one unit of the origin
    public void Hitting_a_wall_dents_unless_the_contact_is_close_to_the_origin(float size, float speed, bool dents)
    {
        // A 0.8 cube has its corners about 0.69 from the origin, inside the one-unit limit. The
        // long body meets the wall with its front face 2 units out, well beyond it.
        using var f = Fixture.Create(bodySize: size < 1f ? new Vector3(size) : new Vector3(1.6f, 1f, size), wall: true);
        // The copy is needed because denting may write into the same positions again.
        var start = f.Mesh.Positions.ToArray();
        f.Body.Velocity = new Vector3(0f, 0f, speed);
        // The gap to the wall is 2.5 units, covered in about 0.2 s at speed 12. The run ends
        // before the 2 s crash clip does, so IsPlaying can still be true.
        f.Host.RunFor(1.5f);

        bool changed = !start.SequenceEqual(f.Mesh.Positions);
        Assert.Equal(dents, changed);
        // One crash must give one log line, however many steps or contact points it lasts.
        Assert.Equal(dents ? 1 : 0, f.Log.Count(l => l == VehicleDamage.ImpactLogLine));
        Assert.Equal(dents, f.Damage.crashSound!.IsPlaying);
        // Volume grows with the strength of the blow and is capped: a colStrength of 50 gives
        // 0.25, and 200 or more gives 1.
        if (dents) Assert.Equal(Math.Clamp(f.Damage.colStrength / 200f, 0f, 1f), f.Damage.crashSound.Volume, 4);
    }

    [Fact]
    public void Two_cars_sharing_a_mesh_each_get_their_own_and_only_the_hit_one_dents()
    {
        var shared = Fixture.BodyMesh(4f);
        var original = shared.Positions.ToArray();
        using var f = Fixture.Create(mesh: shared, second: true);
        var other = f.Second!;
        // The first frame has already run in Create, and by then each car must have swapped the
        // shared mesh for its own.
        Assert.NotSame(shared, f.Mesh);
        Assert.NotSame(shared, other.Mesh);
        Assert.NotSame(f.Mesh, other.Mesh);

        f.Damage.OnMeshForce(f.Root.Transform.TransformPoint(new Vector3(0f, 0f, Front + 0.1f)), 1f);

        Assert.NotEqual(original, f.Mesh!.Positions);
        Assert.Equal(original, other.Mesh!.Positions);
        // The mesh passed in must keep its shape too, or cars created from it later would start
        // out dented.
        Assert.Equal(original, shared.Positions);
    }

    private sealed class Fixture : IDisposable
    {
        public required GameEngine Engine { get; init; }
        public required HeadlessHost Host { get; init; }
        public required SceneObject Root { get; init; }
        public required VehicleDamage Damage { get; init; }
        public required MeshRenderer Renderer { get; init; }
        public required List<string> Log { get; init; }
        public MeshRenderer? Second { get; init; }

        /// <summary>
        /// Looks the mesh up on each call, so it gives the car's own one after the swap, not the
        /// one passed to Create.
        /// </summary>
        public Mesh Mesh => Renderer.Mesh!;
        public RigidBody Body => Root.GetComponent<RigidBody>()!;

        public static Fixture Create(float yawDegrees = 0f, Vector3? bodySize = null, bool wall = false, Mesh? mesh = null, bool second = false,
            Action<VehicleDamage>? before = null)
        {
            var engine = new GameEngine();
            engine.Log.WriteToConsole = false;
            var log = engine.Log.Capture();
            SceneObject root = null!;
            MeshRenderer? other = null;
            var size = bodySize ?? new Vector3(1.6f, 1f, 4f);
            // The mesh takes its length from the collider, but its width and height stay 1.6 by 1
            // even for the small cube.
            mesh ??= BodyMesh(size.Z);
            engine.Scenes.Register(1, "damage", scene =>
            {
                root = Car(scene, "Car", mesh, size, new Vector3(0f, 1f, 0f), yawDegrees, before);
                // The second car stands 10 units to the side, out of the first one's way, and does
                // not get the before callback.
                if (second) other = Car(scene, "Other", mesh, size, new Vector3(10f, 1f, 0f), 0f, null).FindChild("Body")!.GetComponent<MeshRenderer>();
                if (wall)
                {
                    // The wall is one unit thick, so its near face is 2.5 units in front of the
                    // car's nose whatever the body's length.
                    var w = scene.Create("Wall", new Vector3(0f, 1f, size.Z / 2f + 3f));
                    w.AddComponent(new BoxCollider { Size = new Vector3(8f, 4f, 1f) });
                }
            });
            engine.Scenes.LoadNow(1);
            var host = new HeadlessHost(engine, 0.02f);
            // Gives the components their first frame, so a test can call OnMeshForce and read the
            // car's own mesh right away.
            host.Step(1);
            return new Fixture
            {
                Engine = engine, Host = host, Root = root, Damage = root.GetComponent<VehicleDamage>()!,
                Renderer = root.FindChild("Body")!.GetComponent<MeshRenderer>()!, Log = log, Second = other,
            };
        }

        private static SceneObject Car(Scene scene, string name, Mesh mesh, Vector3 size, Vector3 at, float yawDegrees, Action<VehicleDamage>? before)
        {
            var root = scene.Create(name, at);
            root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
            // With gravity off and no ground in the scene, the car keeps its height and flies
            // straight at the wall.
            root.AddComponent(new RigidBody { Mass = 1000f, UseGravity = false });
            var body = root.AddChild("Body");
            body.AddComponent(new BoxCollider { Size = size });
            var renderer = body.AddComponent(new MeshRenderer(mesh, new Material("paint")));
            var sound = root.AddComponent(new AudioSource { Clip = new AudioClip("crash", new float[44100 * 2], 1, 44100) });
            var damage = new VehicleDamage { crashSound = sound, optionalMeshList = [renderer] };
            // Settings are changed before the component is added, so they are in place when it
            // starts.
            before?.Invoke(damage);
            root.AddComponent(damage);
            return root;
        }

        public static Mesh BodyMesh(float length)
        {
            var p = new List<Vector3>();
            float z = length / 2f;
            // The limit is a little above 0.8 because adding 0.1 repeatedly does not land on it
            // exactly. The front grid has 17 by 11 points, 187 in all, and the four back corners
            // bring the mesh to 191.
            for (float x = -0.8f; x <= 0.801f; x += 0.1f)
                for (float y = -0.5f; y <= 0.501f; y += 0.1f)
                    p.Add(new Vector3(x, y, z));
            foreach (float x in new[] { -0.8f, 0.8f })
                foreach (float y in new[] { -0.5f, 0.5f })
                    p.Add(new Vector3(x, y, -z));
            int n = p.Count;
            var indices = new List<int>();
            // Triangles take the vertices three at a time and leave out the last two, since 191 is
            // not a multiple of 3. The tests look at positions, so the triangles need not form a
            // real surface.
            for (int i = 0; i + 2 < n; i += 3) indices.AddRange([i, i + 1, i + 2]);
            return new Mesh("fixture body", [.. p], Enumerable.Repeat(Vector3.UnitY, n).ToArray(), new Vector2[n], [.. indices]);
        }

        public Vector3[] WorldVertices()
        {
            var t = Renderer.Transform;
            // ToArray gives a separate snapshot, so positions taken before a blow stay unchanged
            // when the mesh is dented.
            return Mesh.Positions.Select(t.TransformPoint).ToArray();
        }

        public void Dispose() => Engine.Dispose();
    }
}
