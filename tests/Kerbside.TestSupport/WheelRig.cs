using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;

namespace Kerbside.TestSupport;

/// <summary>
/// A 1,200 kg four-wheel body with the game's default wheel settings (radius 0.4, wheel mass 1000, travel 0.2,
/// spring 25000, damper 1500, the car's friction curves at stiffness 2, centre of mass 0.8 below the origin),
/// for tests and the bench. Wheels: [0] front right, [1] front left, [2] rear right, [3] rear left.
/// </summary>
public sealed class WheelRig
{
    public const float BodyMass = 1200f;

    /// <summary>Height of the body's origin above flat ground when the suspension rests at its target.</summary>
    public const float RestHeight = 0.8f;

    private WheelRig(SceneObject car, RigidBody body, WheelCollider[] wheels)
    {
        Car = car;
        Body = body;
        Wheels = wheels;
    }

    public SceneObject Car { get; }

    public RigidBody Body { get; }

    public WheelCollider[] Wheels { get; }

    /// <summary>A large static ground box whose top face is at y = 0.</summary>
    public static SceneObject BuildGround(Scene scene, float size = 400f)
    {
        var ground = scene.Create("Ground", new Vector3(0f, -0.5f, 0f));
        ground.Tag = "street";
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public static WheelRig Build(Scene scene, Vector3 position, float yawDegrees = 0f, string name = "Rig")
    {
        var car = new SceneObject(name);
        car.Transform.LocalPosition = position;
        car.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, 0f);
        var body = car.AddComponent<RigidBody>();
        body.Mass = BodyMass;
        body.CenterOfMass = new Vector3(0f, -0.8f, 0f);
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.8f, 4.2f);
        box.Center = new Vector3(0f, 0.1f, 0f);

        var wheels = new WheelCollider[4];
        var spots = new[] { new Vector3(0.8f, -0.3f, 1.3f), new Vector3(-0.8f, -0.3f, 1.3f), new Vector3(0.8f, -0.3f, -1.3f), new Vector3(-0.8f, -0.3f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = car.AddChild($"Wheel{i}WheelCollider", spots[i]);
            var wc = w.AddComponent<WheelCollider>();
            ConfigureGameDefaults(wc);
            wheels[i] = wc;
        }
        scene.Add(car);
        return new WheelRig(car, body, wheels);
    }

    /// <summary>The game vehicle's wheel set-up with its default settings.</summary>
    public static void ConfigureGameDefaults(WheelCollider wc, float stiffness = 2f)
    {
        wc.SuspensionDistance = 0.2f;
        var spring = wc.SuspensionSpring;
        spring.Spring = 25000f;
        spring.Damper = 1500f;
        wc.SuspensionSpring = spring;
        wc.Radius = 0.4f;
        wc.Mass = 1000f;
        var f = wc.ForwardFriction;
        f.AsymptoteValue = 5000f;
        f.ExtremumSlip = 2f;
        f.AsymptoteSlip = 20f;
        f.Stiffness = stiffness;
        wc.ForwardFriction = f;
        var s = wc.SidewaysFriction;
        s.AsymptoteValue = 7500f;
        s.AsymptoteSlip = 2f;
        s.Stiffness = stiffness;
        wc.SidewaysFriction = s;
    }

    public void Drive(float motorTorque, float brakeTorque = 0f, float steerDegrees = 0f)
    {
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].MotorTorque = motorTorque;
            Wheels[i].BrakeTorque = brakeTorque;
            Wheels[i].SteerAngle = i < 2 ? steerDegrees : 0f;
        }
    }

    public void SetStiffness(float stiffness)
    {
        foreach (var w in Wheels)
        {
            var f = w.ForwardFriction;
            f.Stiffness = stiffness;
            w.ForwardFriction = f;
            var s = w.SidewaysFriction;
            s.Stiffness = stiffness;
            w.SidewaysFriction = s;
        }
    }

    public int GroundedCount
    {
        get
        {
            int n = 0;
            foreach (var w in Wheels) if (w.IsGrounded) n++;
            return n;
        }
    }
}
