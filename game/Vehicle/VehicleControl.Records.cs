using System.Numerics;
using Kerbside.Engine.Assets;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Vehicle;

// The editor-filled settings groups of a vehicle, each a small record owned by its VehicleControl.
public sealed partial class VehicleControl
{
    /// <summary>Wheel transforms, drive flags and the settings shared by all four wheels.</summary>
    public sealed class CarWheels
    {
        public ConnectWheel wheels = new();
        public WheelSetting setting = new();
    }

    /// <summary>The four visual wheel transforms and which axles are driven.</summary>
    public sealed class ConnectWheel
    {
        public bool frontWheelDrive = true;
        public Transform? frontRight;
        public Transform? frontLeft;
        public bool backWheelDrive = true;
        public Transform? backRight;
        public Transform? backLeft;
    }

    /// <summary>Radius, mass and suspension travel of every wheel collider.</summary>
    public sealed class WheelSetting
    {
        public float Radius = 0.4f;
        public float Weight = 1000f;

        /// <summary>Suspension travel; also how far an unloaded wheel hangs below its rest height.</summary>
        public float Distance = 0.2f;
    }

    public sealed class CarLights
    {
        public Light[] brakeLights = [];
        public Light[] reverseLights = [];
    }

    public sealed class CarSounds
    {
        public AudioSource? IdleEngine;
        public AudioSource? LowEngine;
        public AudioSource? HighEngine;
        public AudioSource? nitro;
        public AudioSource? switchGear;
    }

    public sealed class CarParticles
    {
        /// <summary>Template of the per-wheel effect; without it there are no wheel effects or surface sounds.</summary>
        public ObjectTemplate? brakeParticlePerfab;
        public ParticleSystem? shiftParticle1;
        public ParticleSystem? shiftParticle2;
        public SceneObject?[] wheelParticle = new SceneObject?[4];
    }

    /// <summary>Engine, gearbox, suspension, tyre and speed-limit settings.</summary>
    public sealed class CarSetting
    {
        public bool showNormalGizmos;
        public Transform? MainBody;

        /// <summary>Optional steering-wheel model, turned with the steering.</summary>
        public Transform? carSteer;
        public HitGround[] hitGround = [];
        public List<Transform> cameraSwitchView = new();
        public float springs = 25000f;
        public float dampers = 1500f;
        public float carPower = 120f;
        public float shiftPower = 150f;
        public float brakePower = 8000f;

        /// <summary>Centre of mass in the vehicle's own frame, applied every physics step.</summary>
        public Vector3 shiftCentre = new(0f, -0.8f, 0f);
        public float maxSteerAngle = 25f;
        public float shiftDownRPM = 1500f;
        public float shiftUpRPM = 2500f;
        public float idleRPM = 500f;
        public float stiffness = 2f;
        public bool automaticGear = true;

        /// <summary>Gear ratios; entry 0 (negative) is reverse.</summary>
        public float[] gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];
        public float LimitBackwardSpeed = 60f;
        public float LimitForwardSpeed = 220f;
    }

    /// <summary>One row of the surface table used by the wheel effects.</summary>
    public sealed class HitGround
    {
        public string tag = "street";
        public bool grounded;
        public AudioClip? brakeSound;
        public AudioClip? groundSound;
        public Color brakeColor;
    }

    /// <summary>One wheel as the vehicle drives it: the visual wheel and the collider built for it.</summary>
    public sealed class WheelComponent
    {
        public Transform wheel = null!;
        public WheelCollider collider = null!;
        public Vector3 startPos;
        public float rotation;
        public float rotation2;
        public float maxSteer;
        public bool drive;
        public float pos_y;
    }
}
