using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Objects;

namespace Kerbside.Game.Cameras;

/// <summary>
/// Aims the driver's hand at a point (a grip on the steering wheel) after the frame's updates, once the animator has
/// put the figure in its pose. When the hand hangs on a forearm and an upper arm the whole arm reaches, so the
/// hand's tip lands on the point; a lone hand bone only turns to look at it. <see cref="Offset"/> then turns the hand
/// in its own frame.
/// </summary>
public sealed class IKTarget : Component
{
    /// <summary>The point the hand aims at.</summary>
    public Transform? Target;

    /// <summary>Euler angles in degrees applied to the hand after the aim, in the hand's own frame.</summary>
    public Vector3 Offset;

    public Animator? anim;

    public Transform? bone;

    /// <summary>Which of the animator's hands this aims; the left one unless the figure is built otherwise.</summary>
    public HumanBone hand = HumanBone.LeftHand;

    private BoneChain? _arm;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        bone = anim?.GetBoneTransform(hand);
        if (bone?.Parent is { } lower && lower.Parent is { } upper) _arm = new BoneChain(upper, lower, bone, anim!.GetBoneLength(hand));
    }

    protected override void AfterFrame()
    {
        if (bone == null || Target == null) return;
        var point = Target.Position;
        if (_arm != null) _arm.Aim(point);
        else bone.LookAt(point, bone.Up);
        if (Offset != Vector3.Zero) bone.Rotation = Quaternion.Concatenate(Euler.FromDegrees(Offset), bone.Rotation);
    }
}
