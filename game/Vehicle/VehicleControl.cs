using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.Game.Vehicle;

/// <summary>
/// The drivable vehicle: turns driver input into wheel torques, brakes and steering every physics step,
/// runs the gearbox and the boost, and grants the airtime bonus while a level runs.
/// </summary>
public sealed partial class VehicleControl : Component
{
    /// <summary>The vehicle's speed unit: metres per second times this.</summary>
    public const float SpeedFactor = 2.7f;

    public ControlMode controlMode = ControlMode.simple;

    /// <summary>The vehicle accepts driver input; when false each physics step forces every input to neutral.</summary>
    public bool activeControl;

    /// <summary>Free mode: forward odometer, never below 0. Other modes: straight-line distance to the level target.</summary>
    public float distanceTravelled;
    public Vector3 lastPosition;

    /// <summary>While true the body is frozen (kinematic).</summary>
    public bool crash;

    /// <summary>Current steering, -1 full left to 1 full right.</summary>
    public float steer;

    public CarWheels carWheels = new();
    public CarLights carLights = new();
    public CarSounds carSounds = new();
    public CarParticles carParticles = new();
    public CarSetting carSetting = new();

    /// <summary>Ground contact of the wheel processed last (the rear-left one).</summary>
    public bool grounded = true;

    /// <summary>Throttle of this step, -1 to 1; negative brakes, or drives backwards in the reverse gear.</summary>
    public float accel;

    /// <summary>Handbrake held.</summary>
    public bool brake;

    /// <summary>Boost armed.</summary>
    public bool shifmotor;
    public float curTorque = 100f;

    /// <summary>Boost reserve, 0 to 100.</summary>
    public float powerShift = 100f;

    /// <summary>Boost requested.</summary>
    public bool shift;
    public float speed;
    public float lastSpeed = -10f;

    /// <summary>Engine efficiency by RPM band; band i covers i to i + 1 times <see cref="efficiencyTableStep"/>.</summary>
    public float[] efficiencyTable =
        [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.0f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];
    public float efficiencyTableStep = 250f;
    public float Pitch;
    public float PitchDelay;

    /// <summary>Gear-change sound hold, counted down by the engine sound.</summary>
    public float shiftTime;

    /// <summary>Time since level load before which no further gear change is accepted.</summary>
    public float shiftDelay;

    /// <summary>Index into the gear ratios: 0 is reverse, 1 and up forward.</summary>
    public int currentGear;
    public bool NeutralGear = true;
    public float motorRPM;
    public bool Backward;

    // Written by the on-screen controls in touch mode.
    public float accelFwd;
    public float accelBack;
    public float steerAmount;

    /// <summary>Wheel RPM ceiling for drive torque.</summary>
    public float wantedRPM;

    /// <summary>Visual wheel spin angle held while braking.</summary>
    public float w_rotate;

    /// <summary>Tyre-slip factor; tyre stiffness is divided by slip + slip2.</summary>
    public float slip;

    /// <summary>Impact slip from contacts with other vehicles; decays by 0.1 per physics step.</summary>
    public float slip2;

    /// <summary>Per-wheel effect objects, made on each wheel's first ground contact.</summary>
    public SceneObject?[] Particle = new SceneObject?[4];
    public Vector3 steerCurAngle;
    public RigidBody? myRigidbody;

    /// <summary>[0] front right, [1] front left, [2] rear right, [3] rear left.</summary>
    public WheelComponent[] wheels = [];

    /// <summary>The airtime bonus timer is running.</summary>
    public bool CarInAir;

    /// <summary>
    /// Created after the other components of its own tree, so the sound switch of the creation step also
    /// reaches the engine loops that start as soon as their sources are switched on.
    /// </summary>
    public override int CreationOrder => 1;

    protected override void OnCreate()
    {
        if (carSetting.automaticGear) NeutralGear = false;
        myRigidbody = GetComponent<RigidBody>();

        var cw = carWheels.wheels;
        wheels = new WheelComponent[4];
        wheels[0] = SetWheelComponent(cw.frontRight!, carSetting.maxSteerAngle, cw.frontWheelDrive);
        wheels[1] = SetWheelComponent(cw.frontLeft!, carSetting.maxSteerAngle, cw.frontWheelDrive);
        wheels[2] = SetWheelComponent(cw.backRight!, 0f, cw.backWheelDrive);
        wheels[3] = SetWheelComponent(cw.backLeft!, 0f, cw.backWheelDrive);

        if (carSetting.carSteer != null) steerCurAngle = carSetting.carSteer.LocalEulerAngles;

        var ws = carWheels.setting;
        for (int i = 0; i < wheels.Length; i++)
        {
            var c = wheels[i].collider;
            c.SuspensionDistance = ws.Distance;
            var spring = c.SuspensionSpring;
            spring.Spring = carSetting.springs;
            spring.Damper = carSetting.dampers;
            c.SuspensionSpring = spring;
            c.Radius = ws.Radius;
            c.Mass = ws.Weight;

            var fwd = c.ForwardFriction;
            fwd.AsymptoteValue = 5000f;
            fwd.ExtremumSlip = 2f;
            fwd.AsymptoteSlip = 20f;
            fwd.Stiffness = carSetting.stiffness;
            c.ForwardFriction = fwd;

            var side = c.SidewaysFriction;
            side.AsymptoteValue = 7500f;
            side.AsymptoteSlip = 2f;
            side.Stiffness = carSetting.stiffness;
            c.SidewaysFriction = side;
        }

        if (Engine.Preferences.GetInt(PrefKeys.VSound) == PrefKeys.SwitchOff) StopSceneSounds();
    }

    protected override void Start()
    {
        var level = LevelManager.StaticInstance;
        if (level != null) level.LevelDist = Vector3.Distance(Transform.Position, level.targetPosition);
        _skidMarks = Scene.FindFirst<SkidMarks>();
    }

    /// <summary>Builds the wheel collider for a visual wheel: a child at the wheel's position with the vehicle's orientation.</summary>
    public WheelComponent SetWheelComponent(Transform wheel, float maxSteer, bool drive)
    {
        var holder = new SceneObject(wheel.Object.Name + "WheelCollider");
        holder.SetParent(Object);
        holder.Transform.Position = wheel.Position;
        holder.Transform.Rotation = Transform.Rotation;
        float posY = holder.Transform.LocalPosition.Y;
        var collider = holder.AddComponent<WheelCollider>();
        return new WheelComponent
        {
            wheel = wheel,
            collider = collider,
            drive = drive,
            pos_y = posY,
            maxSteer = maxSteer,
            startPos = holder.Transform.LocalPosition,
            rotation = 0f,
            rotation2 = 0f,
        };
    }
}
