using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Traffic;

/// <summary>Makes a traffic car's visible wheel spin, steer and sit where its physics wheel's suspension puts it.</summary>
public class AIWheelScript : Component
{
    public WheelCollider? myWheelCollider;

    // The wheel's own angles in degrees, kept here rather than read back from its rotation every frame:
    // spin about the axle, steer about the car's up axis and the roll it was built with.
    private float _spin;
    private float _steer;
    private float _roll;
    private float _steerTurned = float.NaN;           // the steer angle _steerTurn was made for
    private Quaternion _steerTurn = Quaternion.Identity;
    private Quaternion _rollTurn = Quaternion.Identity;

    private const float ToRadians = MathF.PI / 180f;

    /// <summary>How far the wheel turns in a frame, in degrees.</summary>
    public static float SpinDegrees(float rpm, float dt) => dt * (rpm / 60f * 360f);

    protected override void Start()
    {
        var built = Transform.LocalEulerAngles;
        _spin = built.X;
        _steer = built.Y;
        _roll = built.Z;
        _rollTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _roll * ToRadians);
    }

    protected override void Update()
    {
        var wheel = myWheelCollider;
        if (wheel == null) return;
        var t = Transform;
        float spin = Euler.Wrap(_spin + SpinDegrees(wheel.Rpm, Time.DeltaTime));
        if (float.IsFinite(spin)) _spin = spin;
        float steer = wheel.SteerAngle - _roll;
        if (float.IsFinite(steer)) _steer = steer;
        if (_steer != _steerTurned)
        {
            _steerTurned = _steer;
            _steerTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steer * ToRadians);
        }
        // As Euler.FromDegrees(spin, steer, roll): the built roll first, then the spin about the axle, then the steer.
        var rotation = _steerTurn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin * ToRadians) * _rollTurn;

        // Where the physics wheel's own ground ray of the latest step left the wheel centre: no second ray.
        var wt = wheel.Transform;
        float extension = wheel.CurrentExtension;
        var parent = t.Parent;
        if (parent != null && wt.Parent == parent && parent.LossyScale == Vector3.One)
        {
            // Beside the physics wheel on the same unscaled car: the same place, worked out in the car's frame.
            Vector3 local = wt.LocalPosition - Vector3.Transform(Vector3.UnitY, wt.LocalRotation) * extension;
            if (IsFinite(local)) t.SetLocalPositionAndRotation(local, rotation);
            else t.LocalRotation = rotation;
            return;
        }
        t.LocalRotation = rotation;
        Vector3 next = wt.Position - wt.Up * extension;
        if (IsFinite(next)) t.Position = next;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
