using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Game.Cameras;

/// <summary>A slow turntable: turns the object 10 degrees a second (negative sense) about the world's vertical axis through the origin.</summary>
public sealed class BIkeRotation : Component
{
    public const float DegreesPerSecond = -10f;

    protected override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime * (MathF.PI / 180f));
        var t = Transform;
        t.SetPositionAndRotation(Vector3.Transform(t.Position, turn), Quaternion.Concatenate(t.Rotation, turn));
    }
}
