/*
 * Assembles complete traffic cars from a table of shapes, one per model. Build makes the rigid
 * body, the painted body with its solid box, the roof trigger and the sensors, then lets AddWheel
 * create each wheel as a collider plus a visible tyre. The driving script is attached last, once
 * it knows its path and wheels. Body and tyre meshes are made on first use and shared between cars
 * through static caches under one lock. The caller still has to place the car, set its first
 * waypoint and add it to the scene.
 */
using System.Numerics;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Traffic;

namespace Kerbside.Content.Traffic;

/// <summary>
/// Traffic car templates: a body on four wheel colliders with the eight trigger sensors, the roof trigger and
/// visible wheels that follow their colliders. Three models (saloon, van, small car), each in a few paints.
/// The root sits at wheel-centre height; +z is forward.
/// </summary>
public static class TrafficCarBuilder
{
    /// <summary>
    /// TownTraffic casts carNumber % 3 to this enum, so the values must stay 0 to 2 unless that
    /// changes too. Each one needs an entry in Shapes, or Build throws on the lookup.
    /// </summary>
    public enum Model { Saloon, Van, SmallCar }

    /// <summary>
    /// Lengths are in metres from the root. Profile is the side outline as (forward, up) points,
    /// running from the lower front over the roof to the lower rear. Axles are z offsets, negative
    /// behind the root; the saloon's 1.42 and -1.38 give a wheelbase of 2.8.
    /// </summary>
    private sealed record Shape(Vector2[] Profile, float Width, float HalfTrack, float FrontAxle, float RearAxle, float Mass, float WheelRadius, Vector3 BoxSize, Vector3 BoxCentre);

    private static readonly Dictionary<Model, Shape> Shapes = new()
    {
        [Model.Saloon] = new(
            [new(2.25f, -0.12f), new(2.3f, 0.2f), new(2.1f, 0.42f), new(1.05f, 0.56f), new(0.3f, 1.0f), new(-1.05f, 1.02f), new(-1.75f, 0.62f), new(-2.25f, 0.5f), new(-2.3f, -0.12f)],
            1.8f, 0.78f, 1.42f, -1.38f, 1350f, 0.36f, new Vector3(1.76f, 0.9f, 4.5f), new Vector3(0f, 0.3f, 0f)),
        [Model.Van] = new(
            [new(2.35f, -0.1f), new(2.42f, 0.3f), new(2.2f, 0.7f), new(1.7f, 1.55f), new(-2.35f, 1.62f), new(-2.42f, -0.1f)],
            1.95f, 0.84f, 1.55f, -1.45f, 1900f, 0.38f, new Vector3(1.92f, 1.6f, 4.7f), new Vector3(0f, 0.72f, 0f)),
        [Model.SmallCar] = new(
            [new(1.75f, -0.12f), new(1.8f, 0.2f), new(1.6f, 0.46f), new(0.8f, 0.58f), new(0.1f, 1.0f), new(-1.4f, 1.0f), new(-1.8f, 0.55f), new(-1.8f, -0.12f)],
            1.66f, 0.72f, 1.15f, -1.12f, 1050f, 0.33f, new Vector3(1.62f, 0.9f, 3.55f), new Vector3(0f, 0.32f, 0f)),
    };

    private static readonly Color[] Paints =
    [
        new(0.93f, 0.93f, 0.92f), new(0.12f, 0.25f, 0.55f), new(0.2f, 0.2f, 0.22f), new(0.75f, 0.72f, 0.62f),
        new(0.1f, 0.42f, 0.3f), new(0.62f, 0.64f, 0.68f), new(0.85f, 0.55f, 0.12f), new(0.5f, 0.1f, 0.12f),
    ];

    /// <summary>
    /// Keyed by model and wrapped paint index, so it holds at most 3 x 8 = 24 meshes however many
    /// cars are built.
    /// </summary>
    private static readonly Dictionary<(Model, int), Mesh> Bodies = new();
    private static Mesh? _tyre;
    /// <summary>
    /// Guards both Bodies and _tyre.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>Sensor boxes (name, local centre, size): front, the four front corners, both sides, the middle front.</summary>
    private static IEnumerable<(string Name, Vector3 Centre, Vector3 Size)> Sensors(Shape s)
    {
        // Half the box length gives the nose only because BoxCentre.Z is 0 in all shapes; a
        // shifted box would need its offset added here.
        float front = s.BoxSize.Z / 2f;
        float half = s.BoxSize.X / 2f;
        float y = s.BoxCentre.Y;
        // For the saloon the nose is at 2.25, so this box runs from 2.35 to 6.55, starting 0.1 m
        // clear of the bodywork.
        yield return ("BRSensor", new Vector3(0f, y, front + 2.2f), new Vector3(s.BoxSize.X * 0.7f, 0.8f, 4.2f));
        yield return ("FSRSensor", new Vector3(half * 0.6f, y, front + 0.9f), new Vector3(0.6f, 0.8f, 1.6f));
        yield return ("FSLSensor", new Vector3(-half * 0.6f, y, front + 0.9f), new Vector3(0.6f, 0.8f, 1.6f));
        // Sits beside the flank: for the saloon x runs from 0.98 to 1.78, while the body ends at
        // 0.88.
        yield return ("FARSensor", new Vector3(half + 0.5f, y, front + 0.6f), new Vector3(0.8f, 0.8f, 1.2f));
        yield return ("FALSensor", new Vector3(-half - 0.5f, y, front + 0.6f), new Vector3(0.8f, 0.8f, 1.2f));
        yield return ("RSSensor", new Vector3(half + 0.45f, y, 0f), new Vector3(0.5f, 0.8f, s.BoxSize.Z * 0.6f));
        yield return ("LSLSensor", new Vector3(-half - 0.45f, y, 0f), new Vector3(0.5f, 0.8f, s.BoxSize.Z * 0.6f));
        yield return ("FMLSensor", new Vector3(0f, y, front + 0.5f), new Vector3(0.8f, 0.8f, 0.8f));
    }

    /// <summary>A fresh traffic car following the path under <paramref name="pathGroup"/>.</summary>
    public static SceneObject Build(string name, Model model, int paint, Transform? pathGroup)
    {
        var s = Shapes[model];
        var root = new SceneObject(name) { Tag = "AI" };
        var rb = root.AddComponent(new RigidBody { Mass = s.Mass, AngularDrag = 0.1f });
        // Below the wheel centres, which makes the car harder to tip. The driving script is given
        // the same point, so change both together.
        rb.CenterOfMass = new Vector3(0f, -0.15f, 0f);

        // The solid box lives on a child so that it can carry its own tag, apart from the root's.
        var body = root.AddChild("Body");
        body.Tag = "Car Collider";
        body.AddComponent(new MeshRenderer(BodyMesh(model, paint), new Material("traffic paint") { Smoothness = 0.55f }));
        body.AddComponent(new BoxCollider { Size = s.BoxSize, Center = s.BoxCentre, Friction = 0.3f });

        // The trigger is 0.4 m thick and centred 0.25 above the solid box, leaving 0.05 m between
        // them. On the saloon the box ends at 0.75 and the trigger spans 0.8 to 1.2.
        var roof = root.AddChild("Roof", new Vector3(0f, s.BoxCentre.Y + s.BoxSize.Y / 2f + 0.25f, 0f));
        roof.Tag = "top";
        roof.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(s.BoxSize.X * 0.8f, 0.4f, s.BoxSize.Z * 0.7f) });
        roof.AddComponent<Respawn>();

        foreach (var (sensorName, centre, size) in Sensors(s))
        {
            // The object itself stands at the sensor's centre, so its collider needs only a size.
            var o = root.AddChild(sensorName, centre);
            o.Tag = "sensor";
            o.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
            o.AddComponent<SensorSR>();
        }

        // Torque follows mass to keep acceleration alike: 700 for the saloon, about 985 for the
        // van. Sensor offsets follow the solid box: they start 0.2 m ahead of the nose, and the
        // sideways length, measured from the middle, reaches 0.35 m past the flank.
        var ai = new AICarScript
        {
            pathGroup = pathGroup,
            centerOfMass = new Vector3(0f, -0.15f, 0f),
            // Scene tuning for a town at metre scale: town speeds, short sensors and a reach that fits the lane.
            // The stuck check counts time below 10 m/s, so cruising must get above it between junctions.
            maxTorque = 700f * s.Mass / 1350f,
            topSpeed = 45f,
            decellarationSpeed = 1800f,
            distFromPath = 8f,
            maxSteer = 35f,
            sensorLength = 5f,
            frontSensorStartPoint = s.BoxSize.Z / 2f + 0.2f,
            frontSensorSideDist = s.BoxSize.X / 2f - 0.2f,
            frontSensorsAngle = 8f,
            sidewaySensorLength = s.BoxSize.X / 2f + 0.35f,
            avoidSpeed = 10f,
        };
        // Left is negative x. Height is 0 because the root already sits level with the wheel
        // centres.
        ai.wheelFL = AddWheel(root, "WheelFL", new Vector3(-s.HalfTrack, 0f, s.FrontAxle), s);
        ai.wheelFR = AddWheel(root, "WheelFR", new Vector3(s.HalfTrack, 0f, s.FrontAxle), s);
        ai.wheelRL = AddWheel(root, "WheelRL", new Vector3(-s.HalfTrack, 0f, s.RearAxle), s);
        ai.wheelRR = AddWheel(root, "WheelRR", new Vector3(s.HalfTrack, 0f, s.RearAxle), s);
        // Attached only after all four wheels are set, so the component never joins the car with
        // wheel fields missing.
        root.AddComponent(ai);
        return root;
    }

    /// <summary>
    /// Makes two siblings under the root, the physical wheel and its visible copy, and returns the
    /// collider for the driving script.
    /// </summary>
    private static WheelCollider AddWheel(SceneObject root, string name, Vector3 local, Shape s)
    {
        // The collider is mounted 0.15 m above the wheel centre, while the visible wheel starts at
        // the centre and then follows the collider.
        var o = root.AddChild(name, local + new Vector3(0f, 0.15f, 0f));
        o.Tag = "wheel";
        // Strong rolling losses: a car that coasts through a braking zone slows to a crawl by the junction.
        var collider = o.AddComponent(new WheelCollider
        {
            Radius = s.WheelRadius, Mass = 20f, SuspensionDistance = 0.25f, WheelDampingRate = 6.75f * s.Mass / 1350f,
            // Traffic needs no more of the wheel model than its suspension once a step and one pass of its tyres.
            OncePerStep = true,
        });
        // Stiffness and damping grow with mass, so a heavy van settles about as far as a small
        // car. The saloon gets 40500 and 4320.
        collider.SuspensionSpring = new SuspensionSpring(s.Mass * 30f, s.Mass * 3.2f, 0.5f);

        // The follower script sits on this outer object, and the tyre's own turn and scale stay on
        // the child, where following cannot overwrite them.
        var visual = root.AddChild(name + "Mesh", local);
        var tyre = visual.AddChild("Tyre");
        // A quarter turn about z lays the cylinder's upright axis along x, the axle.
        tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The shared mesh has radius 0.36, so the van's 0.38 scales it by about 1.06, width
        // included. Keep the divisor equal to the radius in TyreMesh.
        tyre.Transform.LocalScale = new Vector3(s.WheelRadius / 0.36f);
        tyre.AddComponent(new MeshRenderer(TyreMesh(), new Material("traffic tyre", new Color(0.08f, 0.08f, 0.08f)) { Smoothness = 0.1f }));
        visual.AddComponent(new AIWheelScript { myWheelCollider = collider });
        return collider;
    }

    private static Mesh BodyMesh(Model model, int paint)
    {
        lock (Gate)
        {
            // Wraps any integer into the paint range. The second step is needed because % keeps
            // the sign in C#: with 8 paints, -3 gives -3, then 5; 99 gives 3.
            int p = ((paint % Paints.Length) + Paints.Length) % Paints.Length;
            if (Bodies.TryGetValue((model, p), out var mesh)) return mesh;
            var s = Shapes[model];
            // The van keeps its cabin nearly as wide as the body and its belt line higher; the
            // other two models share one style.
            mesh = VehicleBodyMesh.Build(s.Profile, new VehicleBodyStyle
            {
                Width = s.Width, CabinWidthScale = model == Model.Van ? 0.96f : 0.84f, BeltLine = model == Model.Van ? 0.75f : 0.56f,
                Roundness = 0.5f, Segments = 6, BodyColor = Paints[p],
            });
            Bodies[(model, p)] = mesh;
            return mesh;
        }
    }

    private static Mesh TyreMesh()
    {
        lock (Gate)
        {
            // Built once on the first call, then handed to every wheel, so size differences must
            // come from the transform and not the mesh.
            return _tyre ??= MeshBuilder.CenteredCylinder(0.36f, 0.24f, 14);
        }
    }
}
