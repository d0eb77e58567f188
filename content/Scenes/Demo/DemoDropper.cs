using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Content.Scenes.Demo;

/// <summary>Puts its bodies back where they started every few seconds, so the demo's block keeps falling onto its stack.</summary>
public sealed class DemoDropper : Component
{
    private readonly List<(RigidBody Body, Vector3 Position, Quaternion Rotation)> _bodies = new();
    private float _timer;

    /// <summary>Seconds between resets.</summary>
    public float Period { get; set; } = 7f;

    public void Track(RigidBody body) => _bodies.Add((body, body.Transform.Position, body.Transform.Rotation));

    protected override void PhysicsStep()
    {
        _timer += Time.DeltaTime;
        if (_timer < Period) return;
        _timer = 0f;
        foreach (var (body, position, rotation) in _bodies)
        {
            body.Transform.SetPositionAndRotation(position, rotation);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
        }
    }
}
