using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Cameras;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Vehicles;

/// <summary>
/// Seats a driver in a vehicle: a low-poly figure (hips and legs, torso, head, two arms of upper arm, forearm and
/// hand) whose hands hold the steering wheel through an <see cref="IKTarget"/> each, so they turn with it. The
/// vehicle's own steering wheel is used when it has one; otherwise a plain wheel is fitted in front of the driver.
/// Also makes the windows see-through, lines the cabin behind them and marks where the rear-view mirror looks back from.
/// </summary>
public static class DriverBuilder
{
    public const float UpperArm = 0.3f;
    public const float Forearm = 0.27f;
    public const float Hand = 0.1f;

    /// <summary>Rim radius of the wheel fitted to vehicles without one.</summary>
    public const float WheelRadius = 0.17f;

    private static readonly Color Skin = new(0.86f, 0.66f, 0.52f);
    private static readonly Color Trousers = new(0.16f, 0.18f, 0.24f);
    private static readonly Color Hair = new(0.2f, 0.14f, 0.1f);
    private static readonly Color[] Shirts = [new(0.2f, 0.42f, 0.72f), new(0.85f, 0.85f, 0.82f), new(0.72f, 0.3f, 0.2f), new(0.25f, 0.55f, 0.35f)];

    private const float ShinLength = 0.45f;

    private static Mesh? _head, _torso, _legs, _shins, _upper, _fore, _hand, _wheel;
    private static readonly object Gate = new();

    /// <summary>
    /// Seats the driver with the eyes at <paramref name="eye"/> (vehicle frame). <paramref name="glass"/> lists the
    /// colours the vehicle's meshes draw windows in; the flanks above <paramref name="beltLine"/> are windows too.
    /// </summary>
    public static SceneObject Seat(SceneObject vehicle, Vector3 eye, float beltLine, int shirt, params Color[] glass)
    {
        EnsureMeshes();
        var control = vehicle.GetComponent<VehicleControl>();
        var body = control?.carSetting.MainBody?.Object ?? vehicle.FindChild("Body") ?? vehicle;
        var bounds = body.GetComponent<MeshRenderer>()?.Mesh?.Bounds;
        // The cabin floor a little above the body's lowest point, and the head kept clear of the roof.
        float floor = bounds is { IsEmpty: false } f ? f.Min.Y + 0.12f : eye.Y - 1.1f;
        float headY = bounds is { IsEmpty: false } top ? MathF.Min(eye.Y + 0.02f, top.Max.Y - 0.16f) - eye.Y : 0.02f;

        var wheel = control?.carSetting.carSteer ?? FitWheel(body, eye, control);
        float rim = RimRadius(wheel);
        var gripLeft = wheel.Object.AddChild("GripLeft", new Vector3(-rim * 0.92f, 0f, 0f)).Transform;
        var gripRight = wheel.Object.AddChild("GripRight", new Vector3(rim * 0.92f, 0f, 0f)).Transform;

        var frame = vehicle.Transform;
        var driver = body.AddChild("Driver");
        driver.Transform.SetPositionAndRotation(frame.TransformPoint(eye + new Vector3(0f, -0.72f, -0.1f)), frame.Rotation);
        var shirtColor = Shirts[(int)((uint)shirt % (uint)Shirts.Length)];
        // A little light of their own, so the figure can be made out in the roof's shadow through the tinted glass.
        var clothes = new Material("driver shirt", shirtColor) { Smoothness = 0.15f, Emission = shirtColor * 0.3f };
        var skin = new Material("driver skin") { Smoothness = 0.25f, Emission = Skin * 0.3f };
        var trousers = new Material("driver trousers") { Smoothness = 0.1f, Emission = Trousers * 0.3f };
        driver.AddComponent(new MeshRenderer(_legs!, trousers));
        // The shins reach down from the knees to the cabin floor, however low the seat.
        var shins = driver.AddChild("Shins", new Vector3(0f, 0f, 0.48f));
        shins.Transform.LocalScale = new Vector3(1f, Math.Clamp(eye.Y - 0.72f - floor, 0.15f, 0.5f) / ShinLength, 1f);
        shins.AddComponent(new MeshRenderer(_shins!, trousers));

        var animator = driver.AddComponent(new Animator());
        var spine = Bone(frame, driver, "Spine", eye + new Vector3(0f, -0.7f, -0.12f), new Vector3(0f, 1f, -0.12f), _torso!, clothes, -Vector3.UnitZ);
        var head = Bone(frame, spine.Object, "Head", eye + new Vector3(0f, headY, -0.07f), Vector3.UnitZ, _head!, skin);
        animator.SetBone(HumanBone.Hips, driver.Transform);
        animator.SetBone(HumanBone.Spine, spine, 0.5f);
        animator.SetBone(HumanBone.Head, head);
        Arm(animator, frame, spine.Object, eye, -1f, clothes, skin);
        Arm(animator, frame, spine.Object, eye, 1f, clothes, skin);
        driver.AddComponent(new IKTarget { Target = gripLeft, hand = HumanBone.LeftHand });
        driver.AddComponent(new IKTarget { Target = gripRight, hand = HumanBone.RightHand });

        // The body's own glass and flanks, and window panes laid over it (its trim), become see-through.
        if (body.GetComponent<MeshRenderer>() is { } shell) CabinGlass.SeeThrough(shell, glass.Length > 0 ? glass[0] : default, beltLine);
        if (body.FindChild("Trim")?.GetComponent<MeshRenderer>() is { } trim)
        {
            foreach (var c in glass)
            {
                if (CabinGlass.SeeThrough(trim, c) != null) break;
            }
        }
        CabinLining.Fit(body, floor, beltLine);

        var mount = vehicle.AddChild(RearViewMirror.MountName, new Vector3(0f, eye.Y + 0.05f, eye.Z - 0.3f));
        mount.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -2f * MathF.PI / 180f);
        return driver;
    }

    private static void Arm(Animator animator, Transform frame, SceneObject spine, Vector3 eye, float side, Material clothes, Material skin)
    {
        var shoulder = eye + new Vector3(0.2f * side, -0.2f, -0.06f);
        // A still pose with the elbows low and out: the aim bends the arm in the plane they give.
        var upperDir = Vector3.Normalize(new Vector3(0.3f * side, -0.75f, 0.55f));
        var elbow = shoulder + upperDir * UpperArm;
        var foreDir = Vector3.Normalize(new Vector3(-0.1f * side, 0.25f, 1f));
        var wrist = elbow + foreDir * Forearm;
        bool left = side < 0f;
        var upper = Bone(frame, spine, left ? "UpperArmLeft" : "UpperArmRight", shoulder, upperDir, _upper!, clothes);
        var fore = Bone(frame, upper.Object, left ? "ForearmLeft" : "ForearmRight", elbow, foreDir, _fore!, clothes);
        var hand = Bone(frame, fore.Object, left ? "HandLeft" : "HandRight", wrist, foreDir, _hand!, skin);
        animator.SetBone(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, upper, UpperArm);
        animator.SetBone(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, fore, Forearm);
        animator.SetBone(left ? HumanBone.LeftHand : HumanBone.RightHand, hand, Hand);
    }

    /// <summary>A bone at a point of the vehicle's frame, pointing along <paramref name="direction"/> (also in that frame), drawn with its mesh.</summary>
    private static Transform Bone(Transform frame, SceneObject parent, string name, Vector3 at, Vector3 direction, Mesh mesh, Material material, Vector3? up = null)
    {
        var bone = parent.AddChild(name);
        bone.Transform.SetPositionAndRotation(frame.TransformPoint(at), Quaternion.Concatenate(Transform.LookRotation(direction, up ?? Vector3.UnitY), frame.Rotation));
        bone.AddComponent(new MeshRenderer(mesh, material));
        return bone.Transform;
    }

    private static Transform FitWheel(SceneObject body, Vector3 eye, VehicleControl? control)
    {
        var wheel = body.AddChild("SteeringWheel", eye + new Vector3(0f, -0.3f, 0.42f));
        // The column leans forward and down; the rim lies across the wheel's x and y, so it turns about z.
        wheel.Transform.LocalRotation = Euler.FromDegrees(28f, 0f, 0f);
        wheel.AddComponent(new MeshRenderer(_wheel!, new Material("steering wheel", new Color(0.08f, 0.08f, 0.09f))));
        if (control != null) control.carSetting.carSteer = wheel.Transform;
        return wheel.Transform;
    }

    private static float RimRadius(Transform wheel)
    {
        var r = wheel.Object.GetComponent<MeshRenderer>() ?? wheel.Object.GetComponentInChildren<MeshRenderer>();
        if (r?.Mesh is not { } mesh) return WheelRadius;
        var b = mesh.Bounds;
        float x = MathF.Max(MathF.Abs(b.Min.X), MathF.Abs(b.Max.X));
        return x > 0.05f && x < 0.4f ? x : WheelRadius;
    }

    private static void EnsureMeshes()
    {
        lock (Gate)
        {
            if (_head != null) return;
            var b = new MeshBuilder();
            b.AddSphere(Vector3.Zero, 0.115f, 8, Skin, faceted: true, scale: new Vector3(0.9f, 1.05f, 1f));
            b.AddSphere(new Vector3(0f, 0.04f, -0.02f), 0.112f, 8, Hair, faceted: true, scale: new Vector3(0.93f, 0.85f, 0.95f));
            b.AddBox(new Vector3(0f, -0.13f, 0.01f), new Vector3(0.09f, 0.08f, 0.09f), Skin);
            _head = b.Build("driver head");

            b = new MeshBuilder();
            // The spine runs along z from the hips up to the neck.
            b.AddBox(new Vector3(0f, 0f, 0.26f), new Vector3(0.4f, 0.22f, 0.5f));
            _torso = b.Build("driver torso");

            b = new MeshBuilder();
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.AddBox(new Vector3(0.1f * s, 0f, 0.22f), new Vector3(0.16f, 0.15f, 0.52f), Trousers);
            }
            b.AddBox(new Vector3(0f, 0.02f, -0.02f), new Vector3(0.38f, 0.18f, 0.2f), Trousers);
            _legs = b.Build("driver legs");

            b = new MeshBuilder();
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.AddBox(new Vector3(0.1f * s, -ShinLength * 0.5f, 0f), new Vector3(0.13f, ShinLength, 0.13f), Trousers);
            }
            _shins = b.Build("driver shins");

            _upper = Limb(UpperArm, 0.09f, "driver upper arm");
            _fore = Limb(Forearm, 0.08f, "driver forearm");
            b = new MeshBuilder();
            b.AddBox(new Vector3(0f, 0f, Hand * 0.5f), new Vector3(0.07f, 0.04f, Hand), Skin);
            _hand = b.Build("driver hand");

            _wheel = SteeringWheelMesh(WheelRadius, "fitted steering wheel");
        }
    }

    /// <summary>
    /// A steering wheel round its local z axis (the column, which runs away from the driver along +z): a rim of
    /// <paramref name="radius"/> across x and y, three spokes and a hub, so the hands on the rim can be seen.
    /// </summary>
    public static Mesh SteeringWheelMesh(float radius, string name)
    {
        const int Segments = 18;
        var b = new MeshBuilder();
        float piece = MathF.Tau * radius / Segments * 1.08f;
        for (int k = 0; k < Segments; k++)
        {
            float a = MathF.Tau * k / Segments;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            b.AddBox(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f), new Vector3(0.028f, piece, 0.03f), null, turn);
        }
        foreach (float a in (ReadOnlySpan<float>)[0f, MathF.PI, -MathF.PI / 2f])
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            b.AddBox(new Vector3(MathF.Cos(a) * radius * 0.5f, MathF.Sin(a) * radius * 0.5f, 0.012f), new Vector3(radius, 0.035f, 0.02f), null, turn);
        }
        b.AddCylinder(new Vector3(0f, 0f, 0f), 0.045f, 0.1f, 8, null, caps: true, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        return b.Build(name);
    }

    private static Mesh Limb(float length, float width, string name)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, length * 0.5f), new Vector3(width, width, length + width * 0.5f));
        return b.Build(name);
    }
}
