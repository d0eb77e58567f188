/*
 * Moves its object round a horizontal circle, working out the whole pose from the engine clock in
 * Start and in each Update, so nothing accumulates between frames.
 */
using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Content.Scenes.Demo;

/// <summary>Circles its object slowly around a point, looking at it.</summary>
public sealed class DemoOrbit : Component
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 30f;

    public float Height { get; set; } = 12f;

    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 6f;

    public float StartAngle { get; set; } = 200f;

    protected override void Start() => Place();

    protected override void Update() => Place();

    private void Place()
    {
        // At 6 degrees a second a lap takes 60 seconds; angle 0 lies on the +Z side.
        float a = (StartAngle + Speed * Time.Time) * MathF.PI / 180f;
        Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Center + new Vector3(0f, 2f, 0f));
    }
}
