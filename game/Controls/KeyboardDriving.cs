using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Game.Cameras;

namespace Kerbside.Game.Controls;

/// <summary>
/// On a desktop the keyboard drives through the same relay as the on-screen controls: arrow keys or WASD,
/// space for the handbrake, shift for the boost. Only presses and releases are relayed, so the on-screen
/// controls keep working alongside.
/// </summary>
public sealed class KeyboardDriving : Component
{
    public VehicleCamera? relay;

    protected override void Update()
    {
        var r = relay;
        if (r == null) return;
        var input = Engine.Input;
        if (Changed(input, Key.Up, Key.W, out bool fwd)) r.CarAccelForward(fwd ? 1f : 0f);
        if (Changed(input, Key.Down, Key.S, out bool back)) r.CarAccelBack(back ? -1f : 0f);
        bool steerChanged = Changed(input, Key.Left, Key.A, out bool left) | Changed(input, Key.Right, Key.D, out bool right);
        if (steerChanged) r.CarSteer((right ? 1f : 0f) - (left ? 1f : 0f));
        if (Changed(input, Key.Space, Key.Space, out bool brake)) r.CarHandBrake(brake);
        if (Changed(input, Key.LeftShift, Key.RightShift, out bool boost)) r.CarShift(boost);
    }

    /// <summary>True in a frame either key went down or up; <paramref name="held"/> says whether either is held now.</summary>
    private static bool Changed(InputState input, Key a, Key b, out bool held)
    {
        held = input.GetKey(a) || input.GetKey(b);
        return input.GetKeyDown(a) || input.GetKeyUp(a) || input.GetKeyDown(b) || input.GetKeyUp(b);
    }
}
