using Kerbside.Engine.Objects;
using Kerbside.Game.Dashboard;
using RenderCamera = Kerbside.Engine.Rendering.Camera;

namespace Kerbside.Game.Cameras;

/// <summary>
/// While the boost burns the view widens a little more than the speed alone widens it, and narrows back after;
/// added on top of the chase camera's own field of view once the frame's updates have set it.
/// </summary>
public sealed class BoostView : Component
{
    /// <summary>Degrees added at full boost.</summary>
    public const float Extra = 10f;

    public VehicleCamera? chase;

    private float _extra;
    private RenderCamera? _camera;

    public float Current => _extra;

    protected override void AfterFrame()
    {
        var car = chase?.carScript;
        _camera ??= GetComponent<RenderCamera>();
        if (car == null || _camera == null) return;
        float target = BoostIndicator.Of(car) == BoostIndicator.Phase.Burning ? Extra : 0f;
        float dt = Time.DeltaTime;
        _extra += (target - _extra) * Math.Clamp(dt * 4f, 0f, 1f);
        if (_extra > 0.01f) _camera.FieldOfView += _extra;
    }
}
