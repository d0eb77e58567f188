using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Content.Scenes.TestTrack;

/// <summary>The test track's camera: follows behind and above its target, smoothed, looking a little ahead of it.</summary>
public sealed class TrackChaseCamera : Component
{
    public Transform? Target { get; set; }

    public float Distance { get; set; } = 7f;

    public float Height { get; set; } = 2.6f;

    /// <summary>How quickly the camera catches up, per second.</summary>
    public float Follow { get; set; } = 4f;

    protected override void Start()
    {
        if (Target != null) Transform.Position = Wanted(Target);
    }

    protected override void AfterFrame()
    {
        if (Target == null) return;
        float k = 1f - MathF.Exp(-Follow * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Wanted(Target), k);
        Transform.LookAt(Target.Position + new Vector3(0f, 0.9f, 0f) + Flat(Target.Forward) * 2f);
    }

    private Vector3 Wanted(Transform t) => t.Position - Flat(t.Forward) * Distance + new Vector3(0f, Height, 0f);

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}
