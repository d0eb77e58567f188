using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Game.Cameras;

/// <summary>Spins the camera with swipes (a spin that decays by a fraction per frame) and faces a target when it has one.</summary>
public sealed class CameraController : Component
{
    public Transform? target;
    /// <summary>Fraction of the spin removed per frame, limited to 0…1.</summary>
    public float _lerpRate;
    /// <summary>Degrees of yaw added per frame.</summary>
    public float _xRotation;

    private Action<float, float>? _handler;

    protected override void Start()
    {
        _handler = Rotate;
        InputManager.AddHandler(_handler);
    }

    protected override void OnDestroy()
    {
        if (_handler != null) InputManager.RemoveHandler(_handler);
        _handler = null;
    }

    public void Rotate(float xMovement, float yMovement) => _xRotation -= xMovement;

    protected override void Update()
    {
        float t = Math.Clamp(_lerpRate, 0f, 1f);
        _xRotation *= 1f - t;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y + _xRotation, e.Z);
        if (target != null) Transform.LookAt(target.Position, Vector3.UnitY);
    }
}
