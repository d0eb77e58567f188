/*
 * Builds the starter car as a tree of scene objects and offers it to the engine as a named
 * template. The meshes, and the tail depths measured from the body mesh, are made once under a
 * lock and shared by all cars, while objects, components and most materials are new for each car.
 * Build must therefore run EnsureMeshes before it touches the shared fields. It then hangs body,
 * wheels, lamps, sounds and exhaust under one root and hands references to them to a
 * VehicleControl, which is attached once it is filled in. Positions are in metres in the root's
 * frame, with +x to the right.
 */
using System.Numerics;
using Kerbside.Content.Sounds;
using Kerbside.Engine.Assets;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Vehicles;

/// <summary>
/// Vehicle 0, the starter car: a compact front-wheel-drive hatchback. Its root sits at wheel-centre height;
/// +z is forward.
/// </summary>
public static class Hatchback
{
    public const string TemplateName = "Vehicle0";

    /// <summary>Kerb weight of the body, kilograms.</summary>
    public const float Mass = 1200f;

    /// <summary>
    /// Sizes both the tyre and the rim mesh. With the root at wheel-centre height the tyres reach
    /// down to y = -0.4, while the body outline stops at -0.16.
    /// </summary>
    public const float WheelRadius = 0.4f;
    public const float HalfTrack = 0.78f;
    /// <summary>
    /// The axles are not centred on the root: 1.28 ahead and 1.22 behind give a wheelbase of 2.5.
    /// </summary>
    public const float FrontAxle = 1.28f;
    public const float RearAxle = -1.22f;

    public static readonly Color Paint = new(0.86f, 0.16f, 0.12f);

    /// <summary>Colour of the side window panes laid over the body.</summary>
    public static readonly Color WindowGlass = new(0.1f, 0.13f, 0.18f);

    // Side outline (z forward, y up) relative to the wheel centres, front bumper first.
    private static readonly Vector2[] Profile =
    [
        new(1.95f, -0.16f), new(2.02f, 0.12f), new(1.98f, 0.32f), new(1.82f, 0.46f),
        new(0.95f, 0.58f), new(0.12f, 1.02f), new(-1.45f, 1.02f), new(-1.86f, 0.86f),
        new(-1.98f, 0.42f), new(-1.96f, -0.16f),
    ];

    /// <summary>
    /// Shared by every car, so a change to one of these meshes would show on all of them. To alter
    /// a single car, give its renderer another mesh, as CabinGlass does when it takes the windows
    /// out.
    /// </summary>
    private static Mesh? _body;
    private static Mesh? _tyre;
    private static Mesh? _rim;
    private static Mesh? _cabinParts;
    private static Mesh? _steeringWheel;

    // Where the tail is behind the lamps, worked out from the body mesh (its corners are rounded).
    private static float _brakeTail;
    /// <summary>
    /// Measured apart from the brake lamps because the reverse lamps sit lower and nearer the
    /// middle, where the rounded tail can have another depth.
    /// </summary>
    private static float _reverseTail;
    private static readonly object Gate = new();

    /// <summary>
    /// Registers a factory and not a finished tree, so each call of it yields a separate car.
    /// </summary>
    public static void Register(GameEngine engine) =>
        engine.Resources.RegisterTemplate(TemplateName, new ObjectTemplate(TemplateName, () => Build()));

    /// <summary>A fresh vehicle tree: body, wheels, lights, sounds, exhaust and the <see cref="VehicleControl"/> set up for it.</summary>
    public static SceneObject Build(string name = "Vehicle0")
    {
        EnsureMeshes();
        var root = new SceneObject(name) { Tag = "Player" };

        // The body is a child of the root, which carries the rigid body and the control.
        // DriverBuilder finds this child through MainBody and its "Trim" by name, so renaming the
        // trim would leave the side panes opaque.
        var body = root.AddChild("Body");
        body.Tag = "playercollider";
        body.AddComponent(new MeshRenderer(_body!, VehiclePaints.For(0, Paint)));
        body.AddChild("Trim").AddComponent(new MeshRenderer(_cabinParts!, new Material("trim") { Smoothness = 0.3f }));
        // Two boxes approximate the shape: this one spans y from -0.15 to 0.47 over nearly the
        // full length, and the cabin box spans 0.51 to 0.97 and z from -1.5 to 0.4. The lower edge
        // stays 0.25 above the bottom of the tyres, so the wheels and not the box meet flat
        // ground.
        var lower = body.AddComponent(new BoxCollider { Size = new Vector3(1.72f, 0.62f, 3.92f), Center = new Vector3(0f, 0.16f, 0f) });
        lower.Friction = 0.3f;
        var cabin = body.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 0.46f, 1.9f), Center = new Vector3(0f, 0.74f, -0.55f) });
        cabin.Friction = 0.3f;

        var rb = root.AddComponent(new RigidBody { Mass = Mass, AngularDrag = 0.05f });
        rb.ContinuousCollision = true;

        var fr = AddWheel(root, "FrontRight", new Vector3(HalfTrack, 0f, FrontAxle), right: true);
        var fl = AddWheel(root, "FrontLeft", new Vector3(-HalfTrack, 0f, FrontAxle), right: false);
        var br = AddWheel(root, "BackRight", new Vector3(HalfTrack, 0f, RearAxle), right: true);
        var bl = AddWheel(root, "BackLeft", new Vector3(-HalfTrack, 0f, RearAxle), right: false);

        // Driver on the left; the wheel leans back towards the seat.
        var steer = body.AddChild("SteeringWheel", new Vector3(-0.36f, 0.62f, 0.42f));
        // Its column runs along local z, so the wheel turns about z; the rim faces the driver.
        steer.Transform.LocalRotation = Euler.FromDegrees(28f, 0f, 0f);
        steer.AddComponent(new MeshRenderer(_steeringWheel!, new Material("steering wheel", new Color(0.08f, 0.08f, 0.09f))));

        // Each lamp lies 5 mm behind the painted box it covers, so the two faces do not coincide.
        // The brake box, for example, is centred at tail + 0.01 and is 0.04 deep, so its rear face
        // is at tail - 0.01 and the lamp at tail - 0.015.
        var lights = new VehicleControl.CarLights
        {
            brakeLights =
            [
                VehicleLamps.Brake(root, "BrakeLightRight", new Vector3(0.62f, 0.44f, _brakeTail - 0.015f), new Vector2(0.3f, 0.13f)),
                VehicleLamps.Brake(root, "BrakeLightLeft", new Vector3(-0.62f, 0.44f, _brakeTail - 0.015f), new Vector2(0.3f, 0.13f)),
            ],
            reverseLights =
            [
                VehicleLamps.Reverse(root, "ReverseLightRight", new Vector3(0.42f, 0.3f, _reverseTail - 0.015f), new Vector2(0.1f, 0.055f)),
                VehicleLamps.Reverse(root, "ReverseLightLeft", new Vector3(-0.42f, 0.3f, _reverseTail - 0.015f), new Vector2(0.1f, 0.055f)),
            ],
        };

        var sounds = new SceneObject("Sounds");
        root.Add(sounds);
        // Only the idle layer starts audible; the low, high and nitro loops start at volume 0 and
        // stay silent until something raises them.
        var carSounds = new VehicleControl.CarSounds
        {
            IdleEngine = AddSource(sounds, "IdleEngine", GameSounds.EngineIdle, loop: true, volume: 0.6f),
            LowEngine = AddSource(sounds, "LowEngine", GameSounds.EngineLow, loop: true, volume: 0f),
            HighEngine = AddSource(sounds, "HighEngine", GameSounds.EngineHigh, loop: true, volume: 0f),
            nitro = AddSource(sounds, "Nitro", GameSounds.Boost, loop: true, volume: 0f),
            switchGear = AddSource(sounds, "SwitchGear", GameSounds.GearChange, loop: false, volume: 0.7f),
        };
        // The three engine layers run all the time; the physics step only blends their volumes and pitches.
        carSounds.IdleEngine!.PlayOnAwake = carSounds.LowEngine!.PlayOnAwake = carSounds.HighEngine!.PlayOnAwake = true;

        var particles = new VehicleControl.CarParticles
        {
            shiftParticle1 = AddExhaust(root, "Exhaust1", new Vector3(0.45f, -0.12f, -2.02f)),
            shiftParticle2 = AddExhaust(root, "Exhaust2", new Vector3(0.3f, -0.12f, -2.02f)),
        };

        // The list order is what cameraSwitchView receives: index 0 is the view from behind, index
        // 1 the driver's. The driver's view shares x = -0.36 with the steering wheel, so move both
        // together.
        var views = new List<Transform>
        {
            root.AddChild("ViewBehind", new Vector3(0f, 1.9f, -6.5f)).Transform,
            root.AddChild("ViewDriver", new Vector3(-0.36f, 0.95f, -0.05f)).Transform,
        };

        var control = new VehicleControl
        {
            carWheels = new VehicleControl.CarWheels
            {
                wheels = new VehicleControl.ConnectWheel
                {
                    frontWheelDrive = true,
                    backWheelDrive = false,
                    frontRight = fr,
                    frontLeft = fl,
                    backRight = br,
                    backLeft = bl,
                },
            },
            carLights = lights,
            carSounds = carSounds,
            carParticles = particles,
        };
        particles.brakeParticlePerfab = WheelEffect.Template;
        control.carSetting.MainBody = body.Transform;
        // With carSteer set, DriverBuilder puts the driver's hands on this wheel; left null, it
        // would fit a second one.
        control.carSetting.carSteer = steer.Transform;
        control.carSetting.cameraSwitchView = views;
        control.carSetting.hitGround = WheelEffect.TownSurfaces();
        // Attached only after its settings are filled, so anything that runs on attachment finds
        // them complete.
        root.AddComponent(control);
        VehicleLamps.AddDamage(root, sounds);
        return root;
    }

    private static Transform AddWheel(SceneObject root, string name, Vector3 local, bool right)
    {
        // The returned object stays unrotated and the quarter turn sits on its "Tyre" child, so
        // whoever moves the wheel need not allow for how the mesh was built.
        var wheel = root.AddChild(name, local);
        wheel.Tag = "wheel";
        // The tyre's axis is x; its meshes are built along y and turned onto x here.
        var tyre = wheel.AddChild("Tyre");
        tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        tyre.AddComponent(new MeshRenderer(_tyre!, new Material("tyre", new Color(0.07f, 0.07f, 0.07f)) { Smoothness = 0.1f }));
        // The offset pushes the rim 1 cm outwards on both sides. The quarter turn about z sends
        // local +y to -x, so -0.01 becomes x = +0.01 on the right wheel and +0.01 becomes x =
        // -0.01 on the left.
        var rim = tyre.AddChild("Rim", new Vector3(0f, right ? -0.01f : 0.01f, 0f));
        rim.AddComponent(new MeshRenderer(_rim!, new Material("rim", new Color(0.72f, 0.73f, 0.75f)) { Smoothness = 0.7f }));
        return wheel.Transform;
    }

    private static AudioSource AddSource(SceneObject parent, string name, string clip, bool loop, float volume)
    {
        var o = parent.AddChild(name);
        // The clip name picks both the sound and its mixer channel, so the two cannot disagree.
        return o.AddComponent(new AudioSource { Clip = GameSounds.Get(clip), Loop = loop, Volume = volume, SpatialBlend = 1f, Channel = GameSounds.ChannelOf(clip) });
    }

    private static ParticleSystem AddExhaust(SceneObject root, string name, Vector3 local)
    {
        var o = root.AddChild(name, local);
        // Turned to face -z, the rear of the car, since +z is forward.
        o.Transform.LocalRotation = Transform.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        // With an emission rate of 0 the system gives off nothing by itself; the control holds it
        // as a shift particle.
        return o.AddComponent(new ParticleSystem
        {
            EmissionRate = 0f, StartColor = new Color(0.4f, 0.7f, 1f, 0.8f), StartSize = 0.25f, EndSizeScale = 0.3f,
            StartLifetime = 0.35f, StartSpeed = 5f, ConeAngle = 8f, Additive = true,
        });
    }

    // Half width of the body's flank at a height, as the body mesh narrows it towards the roof.
    private static float SideAt(float y)
    {
        // The blend starts 0.05 below the belt line, at y = 0.55, and is complete at 0.9; the
        // clamp keeps heights outside that range at full or cabin width. At y = 0.64, t is 0.257
        // and smooths to 0.164, giving a half width of about 0.806; at y = 0.95, t is 1 and the
        // result is about 0.696.
        float t = Math.Clamp((y - (BodyStyle.BeltLine - 0.05f)) / 0.35f, 0f, 1f);
        t = t * t * (3f - 2f * t);
        return BodyStyle.Width / 2f * (1f + (BodyStyle.CabinWidthScale - 1f) * t) * (1f - BodyStyle.Roundness * 0.08f);
    }

    /// <summary>
    /// SideAt reads the same style as the body mesh, so a new width or belt line moves the panes
    /// too. The heights of the pane corners are fixed numbers and must be checked by hand.
    /// </summary>
    private static readonly VehicleBodyStyle BodyStyle = new()
    {
        Width = 1.74f, CabinWidthScale = 0.84f, BeltLine = 0.6f, Roundness = 0.6f, Segments = 8,
        // White under the paint material, which carries the colour.
        BodyColor = Color.White,
    };

    private static void EnsureMeshes()
    {
        lock (Gate)
        {
            // The body mesh stands for the whole set: once it exists nothing else is built. The
            // lock makes a second thread wait until the first has finished all of them.
            if (_body != null) return;
            _body = VehicleBodyMesh.Build(Profile, BodyStyle);

            var trim = new MeshBuilder();
            var lampRed = new Color(0.75f, 0.04f, 0.03f);
            var lampWhite = new Color(0.95f, 0.95f, 0.9f);
            var black = new Color(0.06f, 0.06f, 0.07f);
            // Needs the finished body mesh. Only the right side is measured, and the left lamps
            // reuse the value because the body is symmetrical.
            _brakeTail = VehicleLamps.TailAt(_body, 0.62f, 0.44f);
            _reverseTail = VehicleLamps.TailAt(_body, 0.42f, 0.3f);
            trim.AddBox(new Vector3(0.62f, 0.44f, _brakeTail + 0.01f), new Vector3(0.34f, 0.16f, 0.04f), lampRed);
            trim.AddBox(new Vector3(-0.62f, 0.44f, _brakeTail + 0.01f), new Vector3(0.34f, 0.16f, 0.04f), lampRed);
            trim.AddBox(new Vector3(0.42f, 0.3f, _reverseTail + 0.005f), new Vector3(0.12f, 0.07f, 0.03f), lampWhite);
            trim.AddBox(new Vector3(-0.42f, 0.3f, _reverseTail + 0.005f), new Vector3(0.12f, 0.07f, 0.03f), lampWhite);
            trim.AddBox(new Vector3(0.6f, 0.34f, 2.0f), new Vector3(0.36f, 0.13f, 0.05f), lampWhite);
            trim.AddBox(new Vector3(-0.6f, 0.34f, 2.0f), new Vector3(0.36f, 0.13f, 0.05f), lampWhite);
            trim.AddBox(new Vector3(0f, 0.12f, 2.02f), new Vector3(0.8f, 0.16f, 0.04f), black);
            trim.AddBox(new Vector3(0f, -0.1f, -1.99f), new Vector3(1.5f, 0.12f, 0.06f), black);
            // Side windows: a front and a rear pane on each side, laid just outside the cabin's flank.
            var glass = WindowGlass;
            for (int side = -1; side <= 1; side += 2)
            {
                // Takes z before y, like the side outline. The 12 mm gap keeps the pane clear of
                // the flank, and taking the width at each corner's own height makes the pane lean
                // in with the cabin.
                Vector3 P(float z, float y) => new(side * (SideAt(y) + 0.012f), y, z);
                var outward = new Vector3(side, 0f, 0f);
                trim.AddFlatQuad(P(0.8f, 0.64f), P(0.18f, 0.95f), P(-0.35f, 0.95f), P(-0.35f, 0.64f), outward, glass);
                trim.AddFlatQuad(P(-0.45f, 0.64f), P(-0.45f, 0.95f), P(-1.4f, 0.95f), P(-1.72f, 0.66f), outward, glass);
            }
            // Seats, so the cabin does not look empty through the glass.
            trim.AddBox(new Vector3(-0.36f, 0.42f, -0.35f), new Vector3(0.5f, 0.5f, 0.5f), black);
            trim.AddBox(new Vector3(0.36f, 0.42f, -0.35f), new Vector3(0.5f, 0.5f, 0.5f), black);
            _cabinParts = trim.Build("hatchback trim");

            _tyre = MeshBuilder.CenteredCylinder(WheelRadius, 0.24f, 20);
            var rim = new MeshBuilder();
            rim.AddCylinder(new Vector3(0f, -0.125f, 0f), WheelRadius * 0.62f, 0.25f, 10);
            for (int i = 0; i < 5; i++)
            {
                var spoke = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / 5f);
                // Each spoke runs from 0.02 to 0.26 from the centre, just past the rim's radius of
                // 0.248. At 0.27 wide it also stands out beyond the 0.24 tyre, so it shows from
                // the side.
                rim.AddBox(Vector3.Transform(new Vector3(0f, 0f, WheelRadius * 0.35f), spoke), new Vector3(0.07f, 0.27f, WheelRadius * 0.6f),
                    new Color(0.5f, 0.5f, 0.52f), spoke);
            }
            _rim = rim.Build("hatchback rim");

            _steeringWheel = DriverBuilder.SteeringWheelMesh(0.19f, "steering wheel");
        }
    }
}
