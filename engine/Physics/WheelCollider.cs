using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A ray-cast wheel on the nearest rigid body above it. The object's position is the top of the suspension
/// (the wheel centre when fully compressed); its up axis is the suspension axis and its forward axis the
/// rolling direction before steering.
/// <para>
/// Each physics step, before the solver: a ray from the object's position down the suspension axis, as long
/// as <see cref="SuspensionDistance"/> + <see cref="Radius"/>, finds the ground. The suspension pushes along
/// its axis with <c>weight share + Spring × (compression − TargetPosition × SuspensionDistance) + Damper × compression speed</c>
/// (newtons, never pulling), where the weight share is the part of the body's weight this wheel carries when
/// the body's centre of mass sits between its wheels; a bottomed-out suspension stops like a solid stop.
/// The wheel's spin (rad/s, inertia ½ × <see cref="Mass"/> × <see cref="Radius"/>²) gains
/// <see cref="MotorTorque"/> (N·m), loses <see cref="BrakeTorque"/> (N·m, never reversing it) and
/// <see cref="WheelDampingRate"/>, and is coupled to the ground through the tyre. The tyre pushes against its
/// forward slip (wheel surface speed minus ground speed, m/s) and its sideways slip (sideways speed of the
/// contact point, m/s): it holds the contact patch still as far as it can, each force limited by its friction
/// curve at the current slip scaled by stiffness and by the wheel's load relative to <see cref="ReferenceLoad"/>,
/// and by the grip limit times the load, and the two together limited to the ellipse of those two limits (the
/// grip circle), so a locked or spinning wheel loses its side grip. Forces are applied as impulses at the contact point, solved a few
/// times over all wheels of the body so that wheels sharing a body do not fight.
/// </para>
/// </summary>
public sealed partial class WheelCollider : Collider
{
    /// <summary>The tyre load, in newtons, at which friction curve values are the tyre's force.</summary>
    public const float ReferenceLoad = 4000f;

    /// <summary>How much less than in proportion the tyre force grows with load (0 = in proportion).</summary>
    public const float LoadSensitivity = 0.25f;

    private float _radius = 0.5f;
    private float _mass = 20f;
    private float _suspensionDistance = 0.3f;
    private float _wheelDampingRate = 0.25f;
    private float _steerAngle;
    private float _forwardGripLimit = 1.8f;
    private float _sidewaysGripLimit = 0.95f;

    public WheelCollider() => SpinInertiaChanged();

    /// <summary>Wheel radius in metres.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = Finite(value, _radius, 0.01f);
            SpinInertiaChanged();
        }
    }

    /// <summary>Wheel mass in kilograms; sets the wheel's spin inertia (it does not add to the body's mass).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = Finite(value, _mass, 0.01f);
            SpinInertiaChanged();
        }
    }

    /// <summary>Suspension travel in metres: how far the wheel centre can drop below the object's position.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set
        {
            _suspensionDistance = Finite(value, _suspensionDistance, 0f);
            if (AttachedBody != null) AttachedBody.WheelsDirty = true;
        }
    }

    public SuspensionSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);

    /// <summary>Friction along the rolling direction (see <see cref="WheelFrictionCurve"/> for units).</summary>
    public WheelFrictionCurve ForwardFriction { get; set; } = new(1f, 6000f, 10f, 5000f, 1f);

    /// <summary>Friction across the rolling direction.</summary>
    public WheelFrictionCurve SidewaysFriction { get; set; } = new(0.5f, 8000f, 2f, 6000f, 1f);

    /// <summary>The most forward force per newton of load, whatever the curve and stiffness say (a friction coefficient).</summary>
    public float ForwardGripLimit
    {
        get => _forwardGripLimit;
        set => _forwardGripLimit = Finite(value, _forwardGripLimit, 0f);
    }

    /// <summary>The most sideways force per newton of load (a friction coefficient).</summary>
    public float SidewaysGripLimit
    {
        get => _sidewaysGripLimit;
        set => _sidewaysGripLimit = Finite(value, _sidewaysGripLimit, 0f);
    }

    /// <summary>Drive torque on the wheel in N·m; positive drives forward (+z).</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque in N·m (its sign is ignored).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Rolling resistance of the wheel itself, in N·m per rad/s of spin.</summary>
    public float WheelDampingRate
    {
        get => _wheelDampingRate;
        set => _wheelDampingRate = Finite(value, _wheelDampingRate, 0f);
    }

    /// <summary>
    /// A wheel no player drives (traffic) can do with half the work: its suspension pushes once per step, for the
    /// whole step, instead of once in every solver sub-step, and its tyre is solved in one pass instead of
    /// <see cref="PhysicsWorld.WheelIterations"/>. A body's wheels take the cheaper way only when all of them have it.
    /// </summary>
    public bool OncePerStep { get; set; }

    /// <summary>Steer angle in degrees about the suspension axis; positive turns right.</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set { if (float.IsFinite(value)) _steerAngle = value; }
    }

    /// <summary>Wheel spin in revolutions per minute; positive rolls forward.</summary>
    public float Rpm => _spin * (60f / (2f * MathF.PI));

    /// <summary>True while the wheel touches the ground (as of the latest physics step).</summary>
    public bool IsGrounded => _grounded;

    /// <summary>The body mass this wheel carries at rest, in kilograms.</summary>
    public float SprungMass => _sprungMass;

    /// <summary>Gets the ground contact of the latest physics step; false (and an empty hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _grounded
            ? new WheelHit
            {
                Collider = _groundCollider!, Point = _point0, Normal = _normal, ForwardDir = _forward, SidewaysDir = _side,
                Force = _hitForce, ForwardSlip = _hitForwardSlip, SidewaysSlip = _hitSidewaysSlip,
            }
            : default;
        return _grounded;
    }

    /// <summary>The wheel centre and rotation (steer and spin included) in world space, for the visual wheel.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.Position - up * _extension;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
        rotation = Quaternion.Normalize(t.Rotation * steer * spin);
    }

    /// <summary>How far the wheel centre hangs below the object's position now, in metres.</summary>
    public float CurrentExtension => _extension;

    internal override bool SensesOnly => true;

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        // Wheels act through their rays; they add no collision shape.
    }

    private static float Finite(float value, float fallback, float min) =>
        float.IsFinite(value) ? MathF.Max(min, value) : fallback;
}
