using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Animation;

/// <summary>
/// Three bones in a row (an upper and a lower limb and the end, such as upper arm, forearm and hand), each the
/// parent of the next, every bone pointing along its forward (+z) axis from its origin to the next one's. The end's
/// tip lies <see cref="EndLength"/> along its forward axis. <see cref="Aim"/> turns the bones so the tip reaches a
/// point; only rotations change, so the bones keep their lengths.
/// </summary>
public sealed class BoneChain
{
    // Below this a length or a distance counts as nothing (metres).
    private const float Tiny = 1e-5f;

    public BoneChain(Transform upper, Transform lower, Transform end, float endLength)
    {
        if (lower.Parent != upper || end.Parent != lower)
            throw new ArgumentException("a bone chain runs from a bone to its child and on to that one's child", nameof(end));
        Upper = upper;
        Lower = lower;
        End = end;
        EndLength = float.IsFinite(endLength) && endLength > 0f ? endLength : 0f;
    }

    public Transform Upper { get; }

    public Transform Lower { get; }

    public Transform End { get; }

    /// <summary>How far the end's tip lies along its forward axis.</summary>
    public float EndLength { get; }

    /// <summary>Where the end's tip is now.</summary>
    public Vector3 Tip => End.Position + End.Forward * EndLength;

    /// <summary>The longest distance from the upper bone's origin the tip can reach (all bones in a line).</summary>
    public float Reach => Vector3.Distance(Upper.Position, Lower.Position) + Vector3.Distance(Lower.Position, End.Position) + EndLength;

    /// <summary>
    /// The aim step. The tip goes to <paramref name="target"/> with the end pointing along the line from the upper
    /// bone's origin to the target; the middle joint bends in the plane that holds the line and the middle joint's
    /// current place (so the pose before the aim decides which way an elbow points). A target out of reach leaves
    /// the chain straight, pointing at it; a target too close folds the chain as far as the bone lengths allow.
    /// Allocates nothing.
    /// </summary>
    public void Aim(Vector3 target)
    {
        if (!IsFinite(target)) return;
        var a = Upper.Position;
        var b = Lower.Position;
        var c = End.Position;
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        var toTarget = target - a;
        float full = toTarget.Length();
        if (full < Tiny || l1 < Tiny) return;
        var dir = toTarget / full;

        // The wrist (the end's origin) stops short of the target by the end's length, along the same line.
        float dist = Math.Clamp(full - EndLength, MathF.Abs(l1 - l2), l1 + l2);

        // The bend plane: the middle joint's current offset from the line, or any side when it lies on the line.
        var side = (b - a) - dir * Vector3.Dot(b - a, dir);
        if (side.LengthSquared() < Tiny * Tiny) side = AnyPerpendicular(dir);
        side = Vector3.Normalize(side);

        float cos = dist < Tiny ? 1f : Math.Clamp((l1 * l1 + dist * dist - l2 * l2) / (2f * l1 * dist), -1f, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var joint = a + (dir * cos + side * sin) * l1;
        var wrist = a + dir * dist;

        TurnToward(Upper, b - a, joint - a);
        var c1 = End.Position;
        TurnToward(Lower, c1 - joint, wrist - joint);
        // The end points at the target, keeping its roll as close to the forearm's as it can.
        var endDir = target - End.Position;
        if (endDir.LengthSquared() < Tiny * Tiny) endDir = dir;
        End.Rotation = Transform.LookRotation(endDir, Lower.Up);
    }

    /// <summary>Turns a bone by the shortest rotation taking world direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    private static void TurnToward(Transform bone, Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < Tiny * Tiny || to.LengthSquared() < Tiny * Tiny) return;
        var turn = FromTo(Vector3.Normalize(from), Vector3.Normalize(to));
        bone.Rotation = Quaternion.Normalize(Quaternion.Concatenate(bone.Rotation, turn));
    }

    /// <summary>The shortest rotation taking unit vector u onto unit vector v.</summary>
    public static Quaternion FromTo(Vector3 u, Vector3 v)
    {
        float dot = Vector3.Dot(u, v);
        if (dot > 1f - 1e-7f) return Quaternion.Identity;
        if (dot < -1f + 1e-7f) return Quaternion.CreateFromAxisAngle(AnyPerpendicular(u), MathF.PI);
        var axis = Vector3.Cross(u, v);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    private static Vector3 AnyPerpendicular(Vector3 dir)
    {
        var p = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(p);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
