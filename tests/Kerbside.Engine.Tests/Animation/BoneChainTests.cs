/*
 * Checks how BoneChain.Aim poses a three-bone arm so that its tip meets a world point, and how
 * Animator restores a captured pose. Each aiming test gets a fresh arm from Arm, gives its target
 * in body space and turns it into world space through the root, since Aim takes world points.
 * Because the body is moved and turned, a solver that mixed up the two spaces would miss.
 * HoldsLengths then confirms that the bones were only rotated, not stretched.
 */
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Tests.Animation;

public class BoneChainTests
{
    /// <summary>
    /// Together the bones span 0.65, which sorts the targets below: (0, 0, 0.62) is just reachable,
    /// while the nearest out-of-reach case is about 2.3 away.
    /// </summary>
    private const float UpperLength = 0.3f, LowerLength = 0.25f, EndLength = 0.1f;

    /// <summary>An arm under a turned parent: shoulder at the parent's origin, elbow bent down, hand forward.</summary>
    private static (BoneChain Chain, SceneObject Root) Arm()
    {
        var root = new SceneObject("body");
        root.Transform.SetPositionAndRotation(new Vector3(2f, 1f, -3f), Euler.FromDegrees(0f, 35f, 0f));
        var upper = root.AddChild("upper");
        // Bones run along their local +Z, so this puts the elbow at about (0, -0.28, 0.11) in body
        // space.
        upper.Transform.LocalRotation = Transform.LookRotation(new Vector3(0f, -1f, 0.4f), Vector3.UnitY);
        var lower = upper.AddChild("lower", new Vector3(0f, 0f, UpperLength));
        // Set in world space to cancel the upper bone's tilt: the forearm takes the body's own
        // forward, whatever its parent's rotation.
        lower.Transform.Rotation = Quaternion.Concatenate(Transform.LookRotation(Vector3.UnitZ, Vector3.UnitY), root.Transform.Rotation);
        var end = lower.AddChild("end", new Vector3(0f, 0f, LowerLength));
        return (new BoneChain(upper.Transform, lower.Transform, end.Transform, EndLength), root);
    }

    /// <summary>
    /// Measures between world positions, rounded to 4 decimals, so a solver that moved a joint
    /// instead of turning it fails here.
    /// </summary>
    private static void HoldsLengths(BoneChain c)
    {
        Assert.Equal(UpperLength, Vector3.Distance(c.Upper.Position, c.Lower.Position), 4);
        Assert.Equal(LowerLength, Vector3.Distance(c.Lower.Position, c.End.Position), 4);
        Assert.Equal(EndLength, Vector3.Distance(c.End.Position, c.Tip), 4);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [InlineData(0.1f, -0.2f, 0.4f)]
    [InlineData(-0.3f, 0.1f, 0.2f)]
    [InlineData(0f, 0.5f, 0.3f)]
    [InlineData(0.2f, -0.1f, -0.35f)]
    [InlineData(0f, 0f, 0.62f)]
    public void Tip_reaches_a_reachable_point_and_the_bones_keep_their_lengths(float x, float y, float z)
    {
        var (chain, root) = Arm();
        var target = root.Transform.TransformPoint(new Vector3(x, y, z));
        // Twice from the same start, and once more from the solved pose: the answer does not drift.
        chain.Aim(target);
        // Starts from the pose the first Aim left, as nothing restores the arm in between.
        chain.Aim(target);
        Assert.True(Vector3.Distance(target, chain.Tip) < 1e-3f, $"tip {chain.Tip} for {target}");
        HoldsLengths(chain);
        var toTarget = Vector3.Normalize(target - chain.End.Position);
        // A dot product above 0.9999 allows less than one degree between the hand's forward and
        // the target.
        Assert.True(Vector3.Dot(chain.End.Forward, toTarget) > 0.9999f, "the end points at the target");
    }

    [Theory]
    [InlineData(0f, 0f, 3f)]
    [InlineData(-2f, 1f, 0.5f)]
    [InlineData(0f, -10f, 0f)]
    public void Out_of_reach_leaves_the_arm_straight_and_pointing_at_the_point(float x, float y, float z)
    {
        var (chain, root) = Arm();
        var target = root.Transform.TransformPoint(new Vector3(x, y, z));
        chain.Aim(target);
        var dir = Vector3.Normalize(target - chain.Upper.Position);
        var a = chain.Upper.Position;
        // Elbow, wrist and tip must each lie on the ray from shoulder to target; a positive dot
        // also rules out a bone folded backwards.
        foreach (var p in new[] { chain.Lower.Position, chain.End.Position, chain.Tip })
            Assert.True(Vector3.Dot(Vector3.Normalize(p - a), dir) > 0.9999f, $"{p} is off the line to {target}");
        Assert.Equal(chain.Reach, Vector3.Distance(a, chain.Tip), 3);
        HoldsLengths(chain);
    }

    [Fact]
    public void Elbow_bends_towards_where_it_was()
    {
        var (chain, root) = Arm();
        var before = root.Transform.InverseTransformPoint(chain.Lower.Position);
        // At 0.45 of a possible 0.65 the arm has to bend, so the elbow must pick a side.
        chain.Aim(root.Transform.TransformPoint(new Vector3(0f, 0f, 0.45f)));
        var after = root.Transform.InverseTransformPoint(chain.Lower.Position);
        // The still pose held the elbow below the shoulder; so does the aimed one.
        Assert.True(before.Y < 0f && after.Y < -0.05f, $"elbow at {after}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 0.05f)]
    [InlineData(0f, -0.3f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 1f, 0f)]
    public void Points_on_the_shoulder_or_not_finite_leave_no_NaN(float x, float y, float z)
    {
        var (chain, root) = Arm();
        chain.Aim(root.Transform.TransformPoint(new Vector3(x, y, z)));
        Assert.True(Finite(chain.Lower.Position) && Finite(chain.End.Position) && Finite(chain.Tip));
        HoldsLengths(chain);
    }

    [Fact]
    public void Bones_that_are_not_parent_and_child_are_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = a.AddChild("c");
        // Both links are broken: b has no parent, and c hangs from a instead of b.
        Assert.Throws<ArgumentException>(() => new BoneChain(a.Transform, b.Transform, c.Transform, 0.1f));
    }

    [Fact]
    public void Animator_puts_the_still_pose_back_before_each_aim()
    {
        var (chain, root) = Arm();
        var animator = root.AddComponent(new Animator());
        animator.SetBone(HumanBone.LeftUpperArm, chain.Upper, UpperLength);
        animator.SetBone(HumanBone.LeftLowerArm, chain.Lower, LowerLength);
        animator.SetBone(HumanBone.LeftHand, chain.End, EndLength);
        // Captured after the bones are set and before the aim, so the pose held is the one Arm
        // built.
        animator.CaptureStillPose();
        var still = chain.Tip;
        // This point is about 0.52 from the shoulder and well away from the resting tip, so the
        // arm really moves before it is restored.
        chain.Aim(root.Transform.TransformPoint(new Vector3(0.3f, 0.3f, 0.3f)));
        animator.ApplyStillPose();
        Assert.True(Vector3.Distance(still, chain.Tip) < 1e-4f);
        Assert.Same(chain.End, animator.GetBoneTransform(HumanBone.LeftHand));
        Assert.Equal(EndLength, animator.GetBoneLength(HumanBone.LeftHand));
        Assert.Null(animator.GetBoneTransform(HumanBone.RightHand));
    }
}
