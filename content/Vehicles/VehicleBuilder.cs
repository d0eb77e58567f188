/*
 * Turns one vehicle definition into a scene object tree that can be driven. Build picks the
 * hand-made hatchback or BuildModel, then runs the steps both share: Tune writes the handling
 * values, DriverBuilder seats a driver, and the dentable parts are listed last. BuildModel takes
 * its geometry from MeshesFor, which builds body, trim, tyre and rim once per vehicle number and
 * hands the same four meshes to later builds. Lamp positions are worked out twice, for the trim
 * mesh and for the lamp objects, so the two methods have to stay in step.
 */
using System.Numerics;
using Kerbside.Content.Sounds;
using Kerbside.Content.Town;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Vehicles;

/// <summary>
/// Builds the garage's vehicles from the vehicle table: the body from its side outline, wheels,
/// lamps, sounds, exhaust, bonnet and cabin viewpoints, a light bar where the table asks for one,
/// and the <see cref="VehicleControl"/> tuned from the table. Vehicle 0 is the hand-made hatchback.
/// Every vehicle's root sits at wheel-centre height with +z forward.
/// </summary>
public static class VehicleBuilder
{
    /// <summary>
    /// Keyed by vehicle number alone, so a second definition with the same number gets the first
    /// one's shape, stripes and wheel size. Body paint is not baked in and can differ between
    /// builds.
    /// </summary>
    private static readonly Dictionary<int, (Mesh Body, Mesh Trim, Mesh Tyre, Mesh Rim)> Meshes = new();
    /// <summary>
    /// Guards Meshes. It is held for the whole mesh build, so a second caller waits and then finds
    /// the finished set instead of building its own.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>
    /// Registers the templates "Vehicle1" … "Vehicle5" (the hand-made vehicle 0 registers itself). The table is read
    /// when a vehicle is first built, inside a scene's build, so a damaged vehicles.json stops that scene, not the game.
    /// </summary>
    public static void Register(Engine.Hosting.GameEngine engine)
    {
        for (int i = 1; i < VehicleTable.GarageSize; i++)
        {
            // The factory lambda runs long after the loop. Capturing i itself would make each one
            // read its final value, GarageSize, so each pass needs its own copy.
            int number = i;
            engine.Resources.RegisterTemplate(TemplateName(number), new Engine.Assets.ObjectTemplate(TemplateName(number), () => Build(VehicleTable.Shipped[number])));
        }
    }

    /// <summary>The template name of vehicle n: "Vehicle" followed by n.</summary>
    public static string TemplateName(int number) => "Vehicle" + number;

    /// <summary>
    /// Both ways of making the root must leave a VehicleControl on it, as Tune dereferences it at
    /// once. A null name falls back to the template name.
    /// </summary>
    public static SceneObject Build(VehicleDefinition definition, string? name = null)
    {
        name ??= TemplateName(definition.Number);
        // Only the exact text "hatchback" selects the hand-made car; any other value, null
        // included, is built from the outline.
        var root = definition.Template == "hatchback" ? Hatchback.Build(name) : BuildModel(definition, name);
        var control = root.GetComponent<VehicleControl>()!;
        Tune(control, definition);
        // The default style's glass colour is passed because MeshesFor leaves GlassColor at that
        // default, so this is the colour baked into the window faces. Giving bodies another glass
        // colour means changing it here too.
        DriverBuilder.Seat(root, definition.CabinView, definition.BeltLine, definition.Number, new VehicleBodyStyle().GlassColor, Hatchback.WindowGlass);
        VehicleLamps.ListDentedParts(root);     // the windows and lining split off the body dent with it
        if (definition.Template != null)
        {
            // The hand-made car keeps its driver's view as the cabin view and gets a bonnet view.
            var cabin = root.FindChild("ViewDriver")?.Transform ?? root.AddChild("ViewCabin", definition.CabinView).Transform;
            // Replaces the whole list, bonnet first and cabin second, the same order BuildModel
            // uses, so an index means the same view on both kinds of car.
            control.carSetting.cameraSwitchView = [root.AddChild("ViewBonnet", definition.BonnetView).Transform, cabin];
        }
        return root;
    }

    /// <summary>Writes the table's tuning, the town's surface table and the wheel effect into a vehicle.</summary>
    public static void Tune(VehicleControl control, VehicleDefinition definition)
    {
        // Only assigns settings on an existing control and creates no scene objects. Values the
        // table does not name keep what the control already had.
        var t = definition.Tuning;
        var s = control.carSetting;
        s.carPower = t.CarPower;
        s.shiftPower = t.ShiftPower;
        s.brakePower = t.BrakePower;
        s.maxSteerAngle = t.MaxSteerAngle;
        s.springs = t.Springs;
        s.dampers = t.Dampers;
        s.stiffness = t.Stiffness;
        s.LimitForwardSpeed = t.LimitForwardSpeed;
        s.shiftCentre = t.ShiftCentre;
        control.carWheels.wheels.frontWheelDrive = t.FrontWheelDrive;
        control.carWheels.wheels.backWheelDrive = t.BackWheelDrive;
        // The same radius sizes the tyre mesh in MeshesFor, which keeps the drawn wheel and the
        // simulated one equal.
        control.carWheels.setting.Radius = definition.WheelRadius;
        // A null WheelMass means no override: the weight already in the settings stays.
        if (t.WheelMass is { } wheelMass) control.carWheels.setting.Weight = wheelMass;
        s.hitGround = WheelEffect.TownSurfaces();
        control.carParticles.brakeParticlePerfab = WheelEffect.Template;
    }

    /// <summary>
    /// Gives null for a sound that cannot be found. Source then makes a source without a clip,
    /// while LightBar leaves the entry out.
    /// </summary>
    private static AudioClip? Clip(string name) => GameSounds.TryGet(name, out var clip) ? clip : null;

    /// <summary>
    /// Creates wheels, lamps, sounds, exhausts and views first, because the VehicleControl is
    /// handed references to them, and attaches the control near the end.
    /// </summary>
    private static SceneObject BuildModel(VehicleDefinition definition, string name)
    {
        var (bodyMesh, trimMesh, tyre, rim) = MeshesFor(definition);
        var root = new SceneObject(name) { Tag = "Player" };
        var body = root.AddChild("Body");
        body.Tag = "playercollider";
        body.AddComponent(new MeshRenderer(bodyMesh, VehiclePaints.For(definition.Number, definition.Paint)));
        body.AddChild("Trim").AddComponent(new MeshRenderer(trimMesh, new Material("trim") { Smoothness = 0.3f }));

        // Profile points are (z, y), so X here is the position along the car and Y the height.
        float minZ = definition.Profile.Min(p => p.X), maxZ = definition.Profile.Max(p => p.X);
        float minY = definition.Profile.Min(p => p.Y), maxY = definition.Profile.Max(p => p.Y);
        float belt = definition.BeltLine;
        // Box from the lowest outline point up to the belt, slightly inside the drawn body. With
        // minY -0.2 and a belt at 0.6 it is 0.8 high and centred at 0.2.
        var lower = body.AddComponent(new BoxCollider
        {
            Size = new Vector3(definition.Width - 0.02f, belt - minY, maxZ - minZ - 0.05f),
            Center = new Vector3(0f, (belt + minY) * 0.5f, (maxZ + minZ) * 0.5f),
        });
        lower.Friction = 0.3f;
        var (cabFront, cabBack) = CabinSpan(definition);
        // Stands on the lower box, from belt to roof. The 0.5 minimum keeps the box from having no
        // length when a single roof point makes front and back equal.
        var cabin = body.AddComponent(new BoxCollider
        {
            Size = new Vector3(definition.Width * definition.CabinWidth - 0.1f, maxY - belt, Math.Max(0.5f, cabFront - cabBack)),
            Center = new Vector3(0f, (maxY + belt) * 0.5f, (cabFront + cabBack) * 0.5f),
        });
        cabin.Friction = 0.3f;

        root.AddComponent(new RigidBody { Mass = definition.Mass, AngularDrag = 0.05f });

        // Height 0 puts the wheel centres level with the root; +x is the right side.
        var fr = AddWheel(root, "FrontRight", new Vector3(definition.HalfTrack, 0f, definition.FrontAxle), true, tyre, rim);
        var fl = AddWheel(root, "FrontLeft", new Vector3(-definition.HalfTrack, 0f, definition.FrontAxle), false, tyre, rim);
        var br = AddWheel(root, "BackRight", new Vector3(definition.HalfTrack, 0f, definition.RearAxle), true, tyre, rim);
        var bl = AddWheel(root, "BackLeft", new Vector3(-definition.HalfTrack, 0f, definition.RearAxle), false, tyre, rim);

        // The lamp faces lie on the tail where it is at their height (a sloping tail is further forward up high).
        float lampY = LampHeight(definition);
        // The 0.36 matches the red housing in MeshesFor. That housing is 0.05 deep and centred at
        // tail + 0.015, so its rear face is at tail - 0.01, and a brake lamp at tail - 0.015
        // stands 5 mm clear of it.
        float brakeX = definition.Width * 0.36f, reverseX = definition.Width * 0.2f;
        // On the lamp housing of the trim, which sits on the tail.
        float brakeZ = VehicleLamps.TailAt(bodyMesh, brakeX, lampY) - 0.015f;
        // The tail is measured again at this lamp's own place, lower and nearer the middle, since
        // its depth there can differ from that at the brake lamp.
        float reverseZ = VehicleLamps.TailAt(bodyMesh, reverseX, lampY - 0.12f) - 0.01f;
        // The rear bumper strip reaches minZ - 0.01, so the exhausts start 2 cm behind it.
        float back = minZ - 0.03f;
        // A little smaller than the 0.2 by 0.14 housing, which leaves a red border around the
        // lamp.
        var brakeSize = new Vector2(definition.Width * 0.19f, 0.12f);
        var reverseSize = new Vector2(0.12f, 0.06f);
        var lights = new VehicleControl.CarLights
        {
            brakeLights =
            [
                VehicleLamps.Brake(root, "BrakeLightRight", new Vector3(brakeX, lampY, brakeZ), brakeSize),
                VehicleLamps.Brake(root, "BrakeLightLeft", new Vector3(-brakeX, lampY, brakeZ), brakeSize),
            ],
            reverseLights =
            [
                VehicleLamps.Reverse(root, "ReverseLightRight", new Vector3(reverseX, lampY - 0.12f, reverseZ), reverseSize),
                VehicleLamps.Reverse(root, "ReverseLightLeft", new Vector3(-reverseX, lampY - 0.12f, reverseZ), reverseSize),
            ],
        };

        var sounds = new SceneObject("Sounds");
        root.Add(sounds);
        // Only the idle layer starts audible; low, high and nitro loop from volume 0 until
        // something raises them. The gear change is the one sound that does not loop.
        var carSounds = new VehicleControl.CarSounds
        {
            IdleEngine = Source(sounds, "IdleEngine", GameSounds.EngineIdle, loop: true, volume: 0.6f),
            LowEngine = Source(sounds, "LowEngine", GameSounds.EngineLow, loop: true, volume: 0f),
            HighEngine = Source(sounds, "HighEngine", GameSounds.EngineHigh, loop: true, volume: 0f),
            nitro = Source(sounds, "Nitro", GameSounds.Boost, loop: true, volume: 0f),
            switchGear = Source(sounds, "SwitchGear", GameSounds.GearChange, loop: false, volume: 0.7f),
        };
        // The three engine layers run all the time; the physics step only blends their volumes and pitches.
        carSounds.IdleEngine!.PlayOnAwake = carSounds.LowEngine!.PlayOnAwake = carSounds.HighEngine!.PlayOnAwake = true;
        var particles = new VehicleControl.CarParticles
        {
            shiftParticle1 = Exhaust(root, "Exhaust1", new Vector3(definition.Width * 0.25f, minY + 0.05f, back)),
            shiftParticle2 = Exhaust(root, "Exhaust2", new Vector3(definition.Width * 0.17f, minY + 0.05f, back)),
        };
        var views = new List<Transform>
        {
            root.AddChild("ViewBonnet", definition.BonnetView).Transform,
            root.AddChild("ViewCabin", definition.CabinView).Transform,
        };

        var control = new VehicleControl
        {
            carWheels = new VehicleControl.CarWheels
            {
                wheels = new VehicleControl.ConnectWheel { frontRight = fr, frontLeft = fl, backRight = br, backLeft = bl },
            },
            carLights = lights,
            carSounds = carSounds,
            carParticles = particles,
        };
        control.carSetting.MainBody = body.Transform;
        control.carSetting.cameraSwitchView = views;
        if (definition.LightBar) LightBar(root, maxY, cabFront, cabBack);
        root.AddComponent(control);
        VehicleLamps.AddDamage(root, sounds);
        return root;
    }

    /// <summary>Front and back of the cabin: where the outline is above the belt line.</summary>
    private static (float Front, float Back) CabinSpan(VehicleDefinition definition)
    {
        // The start values are reversed extremes, so the first accepted point replaces both, and
        // front stays below back only if no point is accepted.
        float front = float.MinValue, back = float.MaxValue;
        foreach (var p in definition.Profile)
        {
            // The 0.2 margin leaves out points at or just above the sill, such as the foot of a
            // windscreen. With a belt at 0.6, a point at 0.7 is skipped and one at 0.9 counts.
            if (p.Y < definition.BeltLine + 0.2f) continue;
            front = Math.Max(front, p.X);
            back = Math.Min(back, p.X);
        }
        // No point was high enough: use a one metre cabin around the root's origin. A single
        // accepted point gives equal ends and is kept.
        if (front < back) (front, back) = (0.5f, -0.5f);
        return (front, back);
    }

    /// <summary>
    /// The parts stack upwards: the base fills 0 to 0.08, the coloured boxes 0.08 to 0.20, and the
    /// point lights sit at their top. Both lights start at intensity 0, with PoliceLights inactive
    /// and holding the references.
    /// </summary>
    private static void LightBar(SceneObject root, float roof, float cabFront, float cabBack)
    {
        float z = (cabFront + cabBack) * 0.5f;
        var bar = root.AddChild("LightBar", new Vector3(0f, roof + 0.02f, z));
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(1.1f, 0.08f, 0.3f), new Color(0.12f, 0.12f, 0.13f));
        b.AddBox(new Vector3(-0.3f, 0.14f, 0f), new Vector3(0.48f, 0.12f, 0.26f), new Color(0.85f, 0.08f, 0.06f));
        b.AddBox(new Vector3(0.3f, 0.14f, 0f), new Vector3(0.48f, 0.12f, 0.26f), new Color(0.1f, 0.25f, 0.9f));
        bar.AddComponent(new MeshRenderer(b.Build("light bar"), new Material("light bar") { Smoothness = 0.8f }));
        var red = bar.AddChild("Red", new Vector3(-0.3f, 0.2f, 0f)).AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.1f, 0.08f), Intensity = 0f, Range = 9f });
        var blue = bar.AddChild("Blue", new Vector3(0.3f, 0.2f, 0f)).AddComponent(new Light { Type = LightType.Point, Color = new Color(0.15f, 0.3f, 1f), Intensity = 0f, Range = 9f });
        var siren = bar.AddComponent(new AudioSource { Loop = true, Volume = 0.5f, SpatialBlend = 1f });
        var clips = new List<AudioClip>();
        // Missing clips are skipped, so the list holds none to two entries, and the yelp moves to
        // index 0 if the siren is absent.
        if (Clip(GameSounds.Siren) is { } a) clips.Add(a);
        if (Clip(GameSounds.SirenYelp) is { } y) clips.Add(y);
        root.AddComponent(new PoliceLights { activeLight = false, policeAudioSource = siren, policeAudioClips = [.. clips], RedLights = [red], BlueLights = [blue] });
    }

    /// <summary>
    /// Returns the outer wheel node, which has no rotation of its own; the turn that lays the
    /// cylinder on its side is confined to the Tyre child.
    /// </summary>
    private static Transform AddWheel(SceneObject root, string name, Vector3 local, bool right, Mesh tyre, Mesh rim)
    {
        var wheel = root.AddChild(name, local);
        wheel.Tag = "wheel";
        var t = wheel.AddChild("Tyre");
        // The cylinder's axis is y; a quarter turn about z lays it along x, the axle.
        t.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        t.AddComponent(new MeshRenderer(tyre, new Material("tyre", new Color(0.07f, 0.07f, 0.07f)) { Smoothness = 0.1f }));
        // Inside the turned tyre, local +y points to the car's -x. So -0.01 on the right and +0.01
        // on the left both move the rim 1 cm outwards.
        var r = t.AddChild("Rim", new Vector3(0f, right ? -0.01f : 0.01f, 0f));
        r.AddComponent(new MeshRenderer(rim, new Material("rim", new Color(0.72f, 0.73f, 0.75f)) { Smoothness = 0.7f }));
        return wheel.Transform;
    }

    /// <summary>
    /// Seventy per cent of the way from the lowest outline point to the belt: minY -0.2 and belt
    /// 0.6 give 0.36. Lamps and their housings both use it, which keeps them aligned.
    /// </summary>
    private static float LampHeight(VehicleDefinition definition)
    {
        float minY = definition.Profile.Min(p => p.Y);
        return minY + (definition.BeltLine - minY) * 0.7f;
    }

    private static AudioSource Source(SceneObject parent, string name, string clip, bool loop, float volume) =>
        parent.AddChild(name).AddComponent(new AudioSource { Clip = Clip(clip), Loop = loop, Volume = volume, SpatialBlend = 1f, Channel = GameSounds.ChannelOf(clip) });

    /// <summary>
    /// Aimed along -z, behind the car. The emission rate of 0 means nothing shows until it is
    /// raised.
    /// </summary>
    private static ParticleSystem Exhaust(SceneObject root, string name, Vector3 local)
    {
        var o = root.AddChild(name, local);
        o.Transform.LocalRotation = Transform.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        return o.AddComponent(new ParticleSystem
        {
            EmissionRate = 0f, StartColor = new Color(0.4f, 0.7f, 1f, 0.8f), StartSize = 0.25f, EndSizeScale = 0.3f,
            StartLifetime = 0.35f, StartSpeed = 5f, ConeAngle = 8f, Additive = true,
        });
    }

    /// <summary>
    /// Returns the cached set or builds and stores it. A profile with fewer than three points
    /// throws in VehicleBodyMesh.Build before anything is stored, so a later call tries again.
    /// </summary>
    private static (Mesh, Mesh, Mesh, Mesh) MeshesFor(VehicleDefinition definition)
    {
        lock (Gate)
        {
            if (Meshes.TryGetValue(definition.Number, out var m)) return m;
            var style = new VehicleBodyStyle
            {
                Width = definition.Width, CabinWidthScale = definition.CabinWidth, BeltLine = definition.BeltLine, Roundness = definition.Roundness, Segments = 8,
                // White under the paint material, which carries the colour.
                BodyColor = Color.White,
            };
            var body = VehicleBodyMesh.Build(definition.Profile, style);
            float minZ = definition.Profile.Min(p => p.X), maxZ = definition.Profile.Max(p => p.X), minY = definition.Profile.Min(p => p.Y);
            float lampY = LampHeight(definition);
            // Measured on the right side only; the body is symmetrical across its width, so the
            // loop below uses the value for both sides.
            float tail = VehicleLamps.TailAt(body, definition.Width * 0.36f, lampY);
            var trim = new MeshBuilder();
            var red = new Color(0.75f, 0.04f, 0.03f);
            var white = new Color(0.95f, 0.95f, 0.9f);
            var black = new Color(0.06f, 0.06f, 0.07f);
            float hw = definition.Width * 0.5f;
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                trim.AddBox(new Vector3(s * definition.Width * 0.36f, lampY, tail + 0.015f), new Vector3(definition.Width * 0.2f, 0.14f, 0.05f), red);
                trim.AddBox(new Vector3(s * definition.Width * 0.34f, lampY - 0.05f, maxZ - 0.04f), new Vector3(definition.Width * 0.2f, 0.12f, 0.06f), white);
                // A dark sill along each side, over the wheel line.
                trim.AddBox(new Vector3(s * (hw - 0.04f), minY + 0.08f, (minZ + maxZ) * 0.5f), new Vector3(0.06f, 0.14f, (maxZ - minZ) * 0.55f), black);
                // The bracket is the body's half width at its outermost step. With width 1.8 and
                // roundness 0.5 that is 0.9 × 0.96 = 0.864, so the 2 cm strip spans 0.859 to
                // 0.879, sunk 5 mm into the side. Its top is 0.10 below the belt, under the height
                // where the cabin starts to narrow.
                if (definition.Stripes is { } stripe)
                    trim.AddBox(new Vector3(s * (hw * (1f - definition.Roundness * 0.08f) + 0.005f), definition.BeltLine - 0.18f, (minZ + maxZ) * 0.5f), new Vector3(0.02f, 0.16f, (maxZ - minZ) * 0.7f), stripe);
            }
            trim.AddBox(new Vector3(0f, minY + 0.1f, maxZ - 0.02f), new Vector3(definition.Width * 0.8f, 0.18f, 0.06f), black);
            trim.AddBox(new Vector3(0f, minY + 0.08f, minZ + 0.02f), new Vector3(definition.Width * 0.85f, 0.14f, 0.06f), black);
            var tyre = MeshBuilder.CenteredCylinder(definition.WheelRadius, 0.26f, 20);
            var rimB = new MeshBuilder();
            // The rim is 0.27 wide against the tyre's 0.26, so its faces show 5 mm beyond the tyre
            // before AddWheel's offset.
            rimB.AddCylinder(new Vector3(0f, -0.135f, 0f), definition.WheelRadius * 0.62f, 0.27f, 10);
            for (int i = 0; i < 5; i++)
            {
                var spoke = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / 5f);
                // Each spoke runs from 0.05 to 0.65 of the wheel radius, then is turned by a
                // multiple of 72 degrees. At 0.29 wide it stands 1 cm proud of the rim on each
                // side.
                rimB.AddBox(Vector3.Transform(new Vector3(0f, 0f, definition.WheelRadius * 0.35f), spoke), new Vector3(0.07f, 0.29f, definition.WheelRadius * 0.6f),
                    new Color(0.5f, 0.5f, 0.52f), spoke);
            }
            m = (body, trim.Build($"vehicle {definition.Number} trim"), tyre, rimB.Build($"vehicle {definition.Number} rim"));
            Meshes[definition.Number] = m;
            return m;
        }
    }
}
