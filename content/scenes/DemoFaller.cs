using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Content.Scenes;

/// <summary>Drops its object from a height, lets it bounce on the ground a few times, then lifts it again.</summary>
public sealed class DemoFaller : Component
{
    private float _velocity;
    private Vector3 _start;

    /// <summary>Half the object's height: how far above the ground its centre rests.</summary>
    public float RestHeight { get; set; } = 0.5f;

    protected override void Start() => _start = Transform.Position;

    protected override void PhysicsStep()
    {
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        _velocity -= 9.81f * dt;
        p.Y += _velocity * dt;
        if (p.Y < RestHeight)
        {
            p.Y = RestHeight;
            _velocity = -_velocity * 0.55f;
            if (_velocity < 0.8f)
            {
                p = _start;
                _velocity = 0f;
            }
        }
        Transform.Position = p;
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(Time.Time * 0.7f, Time.Time * 0.4f, 0f);
    }
}
