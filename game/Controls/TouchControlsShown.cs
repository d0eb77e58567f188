using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;

namespace Kerbside.Game.Controls;

/// <summary>
/// Shows the on-screen driving controls while the player uses the mouse or a finger, and hides them while the
/// keyboard or a game controller drives, so that on a desktop they do not cover the road. The stored flag
/// <see cref="AlwaysShowKey"/> = 1 keeps them on whatever drives. Works on a layer of its own, so the level
/// controller's own hiding and showing of the controls (pause, results) still holds underneath.
/// </summary>
public sealed class TouchControlsShown : Component
{
    /// <summary>Preference key: 1 keeps the on-screen controls on screen.</summary>
    public const string AlwaysShowKey = "TouchControlsAlways";

    /// <summary>The layer the on-screen controls sit on.</summary>
    public SceneObject? layer;

    private long _touches = -1;

    public bool AlwaysShown => Engine.Preferences.GetInt(AlwaysShowKey) == 1;

    protected override void Update()
    {
        if (layer == null) return;
        var input = Engine.Input;
        bool pointer = input.MouseDelta != System.Numerics.Vector2.Zero || input.GetMouseButtonDown(0) || input.TouchCount > 0
            || (_touches >= 0 && input.TouchBeganCount != _touches);
        _touches = input.TouchBeganCount;
        var pad = Engine.Gamepad;
        bool keys = input.AnyKeyDown || MathF.Abs(input.GetAxis("Horizontal")) > 0.1f || MathF.Abs(input.GetAxis("Vertical")) > 0.1f
            || MathF.Abs(pad.Steer) > 0.1f || pad.Throttle > 0.1f || pad.Brake > 0.1f;
        bool show = layer.ActiveSelf;
        if (AlwaysShown || pointer) show = true;
        else if (keys) show = false;
        if (show != layer.ActiveSelf) layer.SetActive(show);
    }
}
