using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Cameras;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>
/// The garage's showroom at the world's origin, on the street: a turntable the display copy stands and turns on, two
/// lamps over it, and the garage camera, which swings round the turntable when dragged.
/// </summary>
public static class ShowroomBuilder
{
    public const float TurntableRadius = 3.4f;
    public const float TurntableHeight = 0.14f;

    /// <summary>Builds the showroom; returns the display point and the garage camera's object (inactive).</summary>
    public static (Transform Point, SceneObject Camera) Build(Scene scene)
    {
        var root = scene.Create("Showroom");
        var disc = new MeshBuilder();
        disc.AddCylinder(Vector3.Zero, TurntableRadius, TurntableHeight, 48, new Color(0.2f, 0.21f, 0.24f));
        disc.AddCylinder(new Vector3(0f, TurntableHeight, 0f), TurntableRadius - 0.25f, 0.01f, 48, new Color(0.32f, 0.33f, 0.37f));
        // Spokes, so the turning shows.
        for (int i = 0; i < 8; i++)
        {
            var spoke = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / 8f);
            disc.AddBox(Vector3.Transform(new Vector3(0f, TurntableHeight + 0.012f, TurntableRadius * 0.55f), spoke), new Vector3(0.08f, 0.01f, TurntableRadius * 0.8f),
                new Color(0.95f, 0.62f, 0.22f), spoke);
        }
        var table = root.AddChild("Turntable");
        table.AddComponent(new MeshRenderer(disc.Build("turntable"), new Material("turntable") { Smoothness = 0.5f }));
        table.AddComponent<BIkeRotation>();
        var point = root.AddChild("Display Point", new Vector3(0f, TurntableHeight, 0f)).Transform;

        foreach (var at in (ReadOnlySpan<Vector3>)[new(3.2f, 4.2f, -3.6f), new(-3.6f, 3.8f, 2.8f)])
            root.AddChild("Showroom Lamp", at).AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.95f, 0.86f), Intensity = 2.2f, Range = 12f });

        var cam = scene.Create("Garage Camera", new Vector3(0f, 2.6f, -8.6f));
        cam.Transform.LookAt(new Vector3(0f, -0.4f, 0f));
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { FieldOfView = 50f, FarClipPlane = 400f });
        cam.AddComponent(new CameraTumble { pivotPoint = table.Transform });
        cam.SetActive(false);
        return (point, cam);
    }
}
