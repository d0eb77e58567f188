namespace Kerbside.Engine.Animation;

/// <summary>The bones of a seated figure that an <see cref="Animator"/> can name.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
}
