using System.Numerics;
using Kerbside.Content.Sounds;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Vehicles;

/// <summary>
/// The parts every player vehicle shares: brake and reverse lamps (a face that glows with a light just
/// behind it), the crash sound and the body damage.
/// </summary>
public static class VehicleLamps
{
    // The lamps' lights run at intensity 8 when on: their colours are dim so the glow on the road stays a glow.
    public static readonly Color BrakeLight = new(0.55f, 0.03f, 0.02f);
    public static readonly Color ReverseLight = new(0.4f, 0.39f, 0.36f);

    private static readonly Color BrakeFace = new(0.32f, 0.02f, 0.02f);
    private static readonly Color BrakeGlow = new(1.6f, 0.32f, 0.22f);
    private static readonly Color ReverseFace = new(0.55f, 0.55f, 0.55f);
    private static readonly Color ReverseGlow = new(1.2f, 1.15f, 1.05f);

    /// <summary>The faces' depth: thin plates laid on the back of the body.</summary>
    public const float FaceDepth = 0.02f;

    /// <summary>A brake lamp whose face (of <paramref name="size"/>) is centred at <paramref name="local"/>.</summary>
    public static Light Brake(SceneObject root, string name, Vector3 local, Vector2 size) =>
        Lamp(root, name, local, size, BrakeLight, BrakeFace, BrakeGlow);

    public static Light Reverse(SceneObject root, string name, Vector3 local, Vector2 size) =>
        Lamp(root, name, local, size, ReverseLight, ReverseFace, ReverseGlow);

    private static Light Lamp(SceneObject root, string name, Vector3 local, Vector2 size, Color light, Color face, Color glow)
    {
        var o = root.AddChild(name, local);
        var material = new Material(name + " face", face) { Smoothness = 0.8f };
        // Built at its size rather than scaled, so a dent moves its corners where they really are.
        var mesh = MeshBuilder.Box(new Vector3(size.X, size.Y, FaceDepth));
        o.AddChild("Face").AddComponent(new MeshRenderer(mesh, material) { CastShadows = false });
        // The light sits a little way out from the face, so it lights the road and whatever stands behind the car.
        var lamp = o.AddChild("Light", new Vector3(0f, 0f, -0.08f)).AddComponent(new Light { Type = LightType.Point, Color = light, Intensity = 0f, Range = 4f });
        lamp.Enabled = false;
        o.AddComponent(new LampGlow { lamp = lamp, face = material, glow = glow });
        return lamp;
    }

    /// <summary>
    /// The rearmost point of a body mesh straight back along z at (x, y): where a lamp on the tail goes. Falls
    /// back to the mesh's rear bound when nothing is there.
    /// </summary>
    public static float TailAt(Mesh body, float x, float y)
    {
        float tail = float.MaxValue;
        var v = body.Positions;
        var ix = body.Indices;
        for (int t = 0; t < ix.Length; t += 3)
        {
            Vector3 a = v[ix[t]], b = v[ix[t + 1]], c = v[ix[t + 2]];
            float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
            if (MathF.Abs(d) < 1e-9f) continue;
            float wa = ((b.Y - c.Y) * (x - c.X) + (c.X - b.X) * (y - c.Y)) / d;
            float wb = ((c.Y - a.Y) * (x - c.X) + (a.X - c.X) * (y - c.Y)) / d;
            float wc = 1f - wa - wb;
            if (wa < 0f || wb < 0f || wc < 0f) continue;
            tail = MathF.Min(tail, wa * a.Z + wb * b.Z + wc * c.Z);
        }
        return tail == float.MaxValue ? body.Bounds.Min.Z : tail;
    }

    /// <summary>The crash sound and the dents, on the body and what lies on it (see <see cref="ListDentedParts"/>).</summary>
    public static VehicleDamage AddDamage(SceneObject root, SceneObject sounds)
    {
        var crash = sounds.AddChild("Crash").AddComponent(new AudioSource { Clip = GameSounds.Get(GameSounds.Crash), SpatialBlend = 1f });
        // The bodies are low in vertices: a wider, shallower dent reads as a crumple rather than a spike.
        var damage = root.AddComponent(new VehicleDamage { crashSound = crash, maxMoveDelta = 0.4f, demolutionRange = 0.8f });
        ListDentedParts(root);
        return damage;
    }

    /// <summary>
    /// Points the vehicle's dents at its shell and everything laid on it: the trim, the window panes and the cabin
    /// lining split off them, and the lamp faces; not the wheels, the driver or the steering wheel. Call it again
    /// after the body's meshes are split or lined.
    /// </summary>
    public static void ListDentedParts(SceneObject root)
    {
        var damage = root.GetComponent<VehicleDamage>();
        var body = root.FindChild("Body");
        if (damage == null || body == null) return;
        var parts = new List<MeshRenderer>();
        void Add(SceneObject o)
        {
            if (o.GetComponent<MeshRenderer>() is { } r) parts.Add(r);
            foreach (var child in o.Children)
                if (child.Name == "Glass" && child.GetComponent<MeshRenderer>() is { } pane) parts.Add(pane);
        }
        Add(body);
        foreach (var child in body.Children)
            if (child.Name is "Trim" or "Lining") Add(child);
        foreach (var glow in root.GetComponentsInChildren<LampGlow>(includeInactive: true))
            if (glow.Object.FindChild("Face")?.GetComponent<MeshRenderer>() is { } face) parts.Add(face);
        damage.optionalMeshList = [.. parts];
    }
}
