using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Content.Course;

/// <summary>
/// Checkpoint courses: a holder with a <see cref="CheckPointManger"/> and one course per level, each course a row of
/// gates in driving order. A gate has its frame (its own renderer), a glowing curtain as its first child, a trigger
/// and a minimap marker. Only the first gate of a course starts visible; the rest are revealed one by one.
/// </summary>
public static class CheckpointCourseBuilder
{
    public const float GateHeight = 4.5f;

    private static readonly object Gate = new();
    private static Mesh? _frame;
    private static Mesh? _curtain;
    private static Material? _frameMaterial;
    private static Material? _curtainMaterial;
    private static Sprite? _markerIcon;

    public static readonly Color MarkerColour = new(0.2f, 0.75f, 1f);

    /// <summary>
    /// Builds an inactive course holder (the level controller switches it on). <paramref name="courses"/> has one entry
    /// per level index; null or empty entries are levels without a course.
    /// </summary>
    public static CheckPointManger Build(Scene scene, string name, IReadOnlyList<IReadOnlyList<GatePlacement>?> courses, SceneObject? strip = null)
    {
        var root = scene.Create(name);
        var list = new SceneObject?[courses.Count];
        for (int level = 0; level < courses.Count; level++)
        {
            var gates = courses[level];
            if (gates == null || gates.Count == 0) continue;
            var course = root.AddChild($"Course {level}");
            for (int k = 0; k < gates.Count; k++) BuildGate(course, k, gates[k]);
            course.SetActive(false);
            list[level] = course;
        }
        var manager = root.AddComponent(new CheckPointManger { checkpoints = list, checkPointBG = strip });
        var fit = strip?.GetComponent<CheckpointStrip>();
        if (fit != null) fit.manager = manager;
        root.SetActive(false);
        return manager;
    }

    /// <summary>One gate as child <paramref name="number"/> of a course, at a world placement (the course sits at the origin).</summary>
    public static CheckPointSR BuildGate(SceneObject course, int number, GatePlacement at)
    {
        EnsureAssets();
        var gate = course.AddChild($"Checkpoint {number + 1}", at.Position);
        gate.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(at.Yaw * MathF.PI / 180f, 0f, 0f);
        gate.Transform.LocalScale = new Vector3(at.Width / 10f, 1f, 1f);
        bool first = number == 0;
        gate.AddComponent(new MeshRenderer(_frame!, _frameMaterial!) { Enabled = first });
        var curtain = gate.AddChild("Curtain");
        curtain.AddComponent(new MeshRenderer(_curtain!, _curtainMaterial!) { Enabled = first, CastShadows = false, ReceiveShadows = false });
        gate.AddComponent(new MinimapMarker { Icon = _markerIcon, Color = MarkerColour, Size = 18f, ClampToEdge = true, Order = 5 }).Enabled = first;
        TriggerVolume.Add(gate, new Vector3(0f, GateHeight / 2f, 0f), new Vector3(10f, GateHeight, 2f));
        return gate.AddComponent(new CheckPointSR { checkpointNo = number });
    }

    private static void EnsureAssets()
    {
        lock (Gate)
        {
            if (_frame != null) return;
            var b = new MeshBuilder();
            var blue = new Color(0.1f, 0.45f, 0.95f);
            var white = new Color(0.95f, 0.95f, 0.97f);
            for (int s = -1; s <= 1; s += 2)
            {
                // Striped posts either side of the road.
                for (int i = 0; i < 6; i++)
                {
                    b.AddBox(new Vector3(s * 5.2f, 0.4f + i * 0.75f, 0f), new Vector3(0.4f, 0.75f, 0.4f), i % 2 == 0 ? blue : white);
                }
                b.AddBox(new Vector3(s * 5.2f, 0.05f, 0f), new Vector3(0.9f, 0.1f, 0.9f), new Color(0.3f, 0.3f, 0.32f));
            }
            b.AddBox(new Vector3(0f, GateHeight + 0.35f, 0f), new Vector3(10.8f, 0.7f, 0.4f), blue);
            b.AddBox(new Vector3(0f, GateHeight + 0.35f, -0.21f), new Vector3(3.2f, 0.42f, 0.02f), white);
            b.AddBox(new Vector3(0f, GateHeight + 0.35f, 0.21f), new Vector3(3.2f, 0.42f, 0.02f), white);
            _frame = b.Build("checkpoint frame");

            var c = new MeshBuilder();
            c.AddBox(new Vector3(0f, GateHeight / 2f, 0f), new Vector3(10f, GateHeight, 0.05f), new Color(0.3f, 0.8f, 1f, 0.28f));
            c.AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(10f, 0.03f, 0.6f), new Color(0.5f, 0.9f, 1f, 0.9f));
            _curtain = c.Build("checkpoint curtain");

            _frameMaterial = new Material("checkpoint frame") { Smoothness = 0.35f };
            _curtainMaterial = new Material("checkpoint curtain") { Transparent = true, Unlit = true };
            _markerIcon = Sprite.Icon(UIIcon.Check, 64);
        }
    }
}
