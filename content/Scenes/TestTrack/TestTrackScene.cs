using System.Numerics;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Scenes.TestTrack;

/// <summary>
/// The vehicle test track (build index 3): open asphalt with a painted 50 m circle, a wall and a ramp, and
/// a vehicle (the hatchback unless a bench asks for another) at the start, driven from the keyboard or a game controller.
/// </summary>
public static class TestTrackScene
{
    public const int BuildIndex = 3;

    public const float Size = 2000f;
    public const float CircleRadius = 50f;
    public static readonly Vector3 CircleCentre = new(-110f, 0f, -800f);

    /// <summary>The start of the launch lane, facing +z: 1800 m of open asphalt ahead.</summary>
    public static readonly Vector3 StartPosition = new(0f, Hatchback.WheelRadius + 0.15f, -900f);
    public static readonly Vector3 WallCentre = new(130f, 1.5f, -760f);
    public static readonly Vector3 RampCentre = new(60f, 0f, -820f);

    public static void Register(GameEngine engine) => engine.Scenes.Register(BuildIndex, "test track", Build);

    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>The track with garage vehicle <paramref name="car"/> from the vehicle table at the start (the hatchback when null).</summary>
    public static Action<Scene> WithVehicle(int car) => scene => Build(scene, VehicleTable.Shipped[car]);

    private static void Build(Scene scene, VehicleDefinition? vehicle)
    {
        OpenAsphalt.Add(scene, Size, 40, fogStart: 120f, fogEnd: 520f);

        AddMarkings(scene);

        var wallMat = new Material("concrete", new Color(0.72f, 0.71f, 0.68f));
        var wall = scene.Create("Wall", WallCentre);
        wall.AddComponent(new BoxCollider { Size = new Vector3(40f, 3f, 1f) });
        wall.AddComponent(new MeshRenderer(MeshBuilder.Box(new Vector3(40f, 3f, 1f)), wallMat) { IsStatic = true });

        // A 12 m long ramp rising to 1.6 m, approached from -z.
        float rampLength = 12f, rampRise = 1.6f;
        float angle = MathF.Atan2(rampRise, rampLength);
        var ramp = scene.Create("Ramp", RampCentre + new Vector3(0f, rampRise / 2f - 0.25f, 0f));
        ramp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        var rampSize = new Vector3(6f, 0.5f, MathF.Sqrt(rampLength * rampLength + rampRise * rampRise));
        ramp.AddComponent(new BoxCollider { Size = rampSize });
        ramp.AddComponent(new MeshRenderer(MeshBuilder.Box(rampSize), new Material("ramp", new Color(0.95f, 0.7f, 0.12f))) { IsStatic = true });

        WheelEffect.AddSkidMarks(scene);
        var car = vehicle == null ? Hatchback.Build() : VehicleBuilder.Build(vehicle);
        car.Transform.LocalPosition = vehicle == null ? StartPosition : StartPosition with { Y = vehicle.WheelRadius + 0.15f };
        car.GetComponent<VehicleControl>()!.activeControl = true;
        scene.Add(car);

        var cam = scene.Create("Main Camera", StartPosition + new Vector3(0f, 2.5f, -7f));
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { FieldOfView = 60f, FarClipPlane = 700f });
        cam.AddComponent(new TrackChaseCamera { Target = car.Transform });
        cam.AddComponent<Kerbside.Engine.Audio.AudioListener>();
    }

    private static void AddMarkings(Scene scene)
    {
        var paint = new MeshBuilder { CurrentColor = new Color(0.95f, 0.93f, 0.85f) };
        const int dashes = 96;
        for (int i = 0; i < dashes; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / dashes;
            var p = CircleCentre + new Vector3(MathF.Sin(a) * CircleRadius, 0.02f, MathF.Cos(a) * CircleRadius);
            paint.AddBox(p, new Vector3(0.25f, 0.01f, 2f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, a + MathF.PI / 2f));
        }
        // The start straight: edge lines either side of the launch lane.
        for (int i = 0; i < 225; i++)
        {
            float z = StartPosition.Z - 10f + i * 8f;
            paint.AddBox(new Vector3(-6f, 0.02f, z), new Vector3(0.2f, 0.01f, 4f));
            paint.AddBox(new Vector3(6f, 0.02f, z), new Vector3(0.2f, 0.01f, 4f));
        }
        paint.AddBox(new Vector3(0f, 0.021f, StartPosition.Z + 3f), new Vector3(12f, 0.01f, 0.5f));
        scene.Create("Markings").AddComponent(new MeshRenderer(paint.Build("markings"), new Material("paint")) { IsStatic = true, CastShadows = false });
    }
}
