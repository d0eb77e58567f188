using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Animation;

/// <summary>
/// Poses a figure made of bone transforms. The bones are named with <see cref="SetBone"/> while the figure is built;
/// the pose they have before the first frame is the figure's still pose, which the animator puts back every frame
/// before anything aims a bone after the frame's updates (so aims never pile up from frame to frame).
/// </summary>
public sealed class Animator : Component
{
    private const int BoneCount = (int)HumanBone.RightHand + 1;

    private readonly Transform?[] _bones = new Transform?[BoneCount];
    private readonly float[] _lengths = new float[BoneCount];
    private readonly Quaternion[] _stillRotation = new Quaternion[BoneCount];
    private bool _hasStillPose;

    /// <summary>Names <paramref name="bone"/>; <paramref name="length"/> is how far the bone reaches along its forward axis (what its tip is).</summary>
    public void SetBone(HumanBone bone, Transform transform, float length = 0f)
    {
        _bones[(int)bone] = transform;
        _lengths[(int)bone] = float.IsFinite(length) && length > 0f ? length : 0f;
        _stillRotation[(int)bone] = transform.LocalRotation;
    }

    /// <summary>The transform of a named bone, or null when the figure has none.</summary>
    public Transform? GetBoneTransform(HumanBone bone) => (uint)bone < BoneCount ? _bones[(int)bone] : null;

    /// <summary>How far the bone reaches along its forward axis; 0 when not given.</summary>
    public float GetBoneLength(HumanBone bone) => (uint)bone < BoneCount ? _lengths[(int)bone] : 0f;

    protected internal override void Start() => CaptureStillPose();

    protected internal override void Update() => ApplyStillPose();

    /// <summary>Takes the bones' current local rotations as the still pose.</summary>
    public void CaptureStillPose()
    {
        for (int i = 0; i < BoneCount; i++)
        {
            if (_bones[i] is { } t) _stillRotation[i] = t.LocalRotation;
        }
        _hasStillPose = true;
    }

    /// <summary>Puts every bone back to its still pose.</summary>
    public void ApplyStillPose()
    {
        if (!_hasStillPose) return;
        for (int i = 0; i < BoneCount; i++)
        {
            if (_bones[i] is { } t && t.LocalRotation != _stillRotation[i]) t.LocalRotation = _stillRotation[i];
        }
    }
}
