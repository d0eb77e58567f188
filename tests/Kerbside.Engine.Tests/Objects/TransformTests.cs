/*
 * Checks that local poses, world poses and change counters of a SceneObject tree agree, with +Z as
 * forward, +X as right, +Y as up and angles in degrees. Tests with fixed numbers mostly compare
 * through Near, which allows for rounding. The randomised test instead compares exactly with
 * matrices that WorldOf rebuilds from local values at each read, so an outdated world pose cannot
 * go unnoticed. Most tests use bare SceneObjects; the destroyed child needs an engine because it
 * leaves its parent only when a frame runs.
 */
using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Tests.Objects;

public class TransformTests
{
    /// <summary>
    /// Passes only when the distance is strictly below the tolerance, so a NaN in either vector
    /// fails too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYawTurnsForwardToTheRightAndPositivePitchLooksDown()
    {
        var o = new SceneObject();
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, o.Transform.Forward);
        o.Transform.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, o.Transform.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 270f, 5f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(45f, 0f, 300f)]
    public void EulerAnglesRoundTripInDegrees(float x, float y, float z)
    {
        var o = new SceneObject();
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var back = o.Transform.LocalEulerAngles;
        var q1 = Euler.FromDegrees(x, y, z);
        var q2 = Euler.FromDegrees(back);
        // Different angle triples can describe one rotation, so rotations are compared instead of
        // numbers. A quaternion and its negative are the same rotation, hence the Abs; the limit
        // allows a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.99999f, $"{back}");
        Assert.InRange(back.Y, 0f, 360f);
    }

    [Fact]
    public void ChildWorldPoseAndPointTransformsBothWays()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.AddChild("c", new Vector3(0, 0, 1));
        // Scale, then turn, then move: (0,0,1) becomes (0,0,2), yaw 90 makes it (2,0,0), and
        // adding 10 gives x = 12.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // Directions ignore the parent's scale of 2 and its position, so the result keeps length
        // 1.
        Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.Transform.InverseTransformDirection(Vector3.UnitX));
        child.Transform.Position = new Vector3(10, 4, 0);
        // The offset from the parent is (0,4,0); yaw leaves it alone and dividing by the scale of
        // 2 gives 2.
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        parent.Transform.LocalPosition = Vector3.Zero;
        Near(new Vector3(0, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void ReparentingCanKeepTheWorldPose()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 2, 3);
        b.SetParent(a, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        // Keeping the world pose rewrites the local one: 1 − 5 = −4 along x.
        Near(new Vector3(-4, 2, 3), b.Transform.LocalPosition);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var o = new SceneObject();
        o.Transform.Position = new Vector3(1, 1, 1);
        o.Transform.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }

    /// <summary>The world matrix worked out from scratch, parent by parent, as the reference.</summary>
    private static Matrix4x4 WorldOf(SceneObject o)
    {
        var t = o.Transform;
        // Vectors are rows here, so the leftmost factor applies first, and the parent's matrix is
        // multiplied on the right.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return o.Parent == null ? local : local * WorldOf(o.Parent);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_poses_and_versions_follow_every_change_above_whether_read_in_between_or_not(int seed)
    {
        // A small tree changed, moved under other parents and read at random: each read must see the pose its
        // ancestors give it now, its version must have moved on when that pose changed, and its tree version
        // when anything in its subtree changed (or came or went).
        var rng = new Random(seed);
        var nodes = new List<SceneObject>();
        for (int i = 0; i < 8; i++)
        {
            var o = new SceneObject("n" + i);
            // Picking a parent among earlier nodes rules out cycles; node 0 starts as a root.
            if (i > 0) o.SetParent(nodes[rng.Next(i)]);
            nodes.Add(o);
        }
        var seen = nodes.Select(n => (World: WorldOf(n), Version: n.Transform.Version)).ToArray();
        // What a subtree looks like: which nodes are in it and where each stands.
        string Tree(SceneObject n) => n.Name + WorldOf(n) + "(" + string.Concat(n.Children.Select(Tree)) + ")";
        // The text holds names, nesting and world matrices, so it changes when a node below moves,
        // joins or leaves.
        var seenTrees = nodes.Select(n => (Tree: Tree(n), Version: n.Transform.TreeVersion)).ToArray();
        for (int step = 0; step < 3000; step++)
        {
            var o = nodes[rng.Next(nodes.Count)];
            // Values 4 and 5 both land in the default case, so about a third of the steps read and
            // several changes can pile up unread.
            switch (rng.Next(6))
            {
                case 0: o.Transform.LocalPosition = new Vector3(rng.Next(-5, 6), rng.Next(-5, 6), rng.Next(-5, 6)); break;
                case 1: o.Transform.LocalEulerAngles = new Vector3(rng.Next(360), rng.Next(360), rng.Next(360)); break;
                case 2: o.Transform.LocalScale = new Vector3(1 + rng.Next(3), 1, 1 + rng.Next(2)); break;
                case 3:
                    var to = nodes[rng.Next(nodes.Count)];
                    bool below = false;
                    // Walks from the new parent up to its root. Meeting o means the move would
                    // close a loop, so o becomes a root instead; otherwise that happens one time
                    // in four.
                    for (var p = to; p != null; p = p.Parent) below |= p == o;
                    o.SetParent(below || rng.Next(4) == 0 ? null : to, keepWorldPose: rng.Next(2) == 0);
                    break;
                default:
                    for (int r = 0; r < 3; r++)
                    {
                        int k = rng.Next(nodes.Count);
                        var n = nodes[k];
                        var expected = WorldOf(n);
                        // There is no tolerance, so the engine must multiply in the same order as
                        // WorldOf, since float products depend on grouping.
                        Assert.Equal(expected, n.Transform.LocalToWorld);
                        Assert.Equal(expected.Translation, n.Transform.Position);
                        int version = n.Transform.Version;
                        // Checked one way only: a changed pose needs a new version, but a new
                        // version with an unchanged pose is allowed. The comparison spans all
                        // steps since this node was last read.
                        if (expected != seen[k].World) Assert.NotEqual(seen[k].Version, version);
                        seen[k] = (expected, version);
                        var tree = Tree(n);
                        int treeVersion = n.Transform.TreeVersion;
                        if (tree != seenTrees[k].Tree) Assert.NotEqual(seenTrees[k].Version, treeVersion);
                        seenTrees[k] = (tree, treeVersion);
                    }
                    break;
            }
        }
    }

    [Fact]
    public void A_destroyed_child_keeps_the_world_pose_it_had_when_it_left_its_parent()
    {
        var (engine, host) = TestEngine.With(s =>
        {
            var car = s.Create("car", new Vector3(10, 0, 0));
            car.AddChild("door", new Vector3(1, 0, 0));
        });
        var carObject = engine.ActiveScene.FindByName("car")!;
        var door = carObject.FindChild("door")!;
        carObject.Transform.LocalPosition = new Vector3(20, 0, 0);   // moved, the door's pose not read since
        door.Destroy();
        host.RunFor(0.02f);
        Assert.Null(door.Parent);
        // The pose is 20 + 1 = 21; one left over from before the car moved would give 11.
        Assert.Equal(new Vector3(21, 0, 0), door.Transform.Position);
        carObject.Transform.LocalPosition = Vector3.Zero;
        // The door has left the car, so moving the car no longer carries it.
        Assert.Equal(new Vector3(21, 0, 0), door.Transform.Position);
    }
}
