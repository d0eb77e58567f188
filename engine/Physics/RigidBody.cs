using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and below it) under physics. Units: kilograms, metres, seconds;
/// velocities in world space (m/s, rad/s). The object's transform follows the simulation after every physics
/// step; moving the transform yourself teleports the body at the next step.
/// </summary>
public sealed partial class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _kinematic;
    private bool _ccd;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;

    /// <summary>Mass in kilograms (at least 0.0001).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            float m = float.IsFinite(value) ? MathF.Max(1e-4f, value) : 1f;
            if (m == _mass) return;
            _mass = m;
            MassChanged();
        }
    }

    /// <summary>Linear drag per second: velocity is divided by (1 + drag × dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; SettingsChanged(); }
    }

    /// <summary>A kinematic body is frozen: physics does not move it (only <see cref="MovePosition"/> and its transform do), yet others still collide with it.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            KinematicChanged();
        }
    }

    /// <summary>Sweeps the body's motion each step so a fast body cannot pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set { _ccd = value; SettingsChanged(); }
    }

    /// <summary>
    /// Centre of mass in the object's local frame, in metres. Until set it is the volume centre of the colliders.
    /// Setting it never moves the colliders or the object.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (World is { } world && world.IsDue(this)) world.RebuildDue();
            return _centerOfMass;
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            bool changed = !_centerOfMassSet || value != _centerOfMass;
            _centerOfMassSet = true;
            _centerOfMass = value;
            if (changed) CenterOfMassChanged();
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        CenterOfMassChanged();
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);
}
