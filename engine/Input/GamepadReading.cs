namespace Kerbside.Engine.Input;

/// <summary>
/// One frame's raw reading of the first game pad, as the device gives it: whether one is connected, the left
/// stick (−1 to 1, y down), the triggers (−1 at rest to 1 pulled) and the buttons in <see cref="Key"/> order from
/// <see cref="Key.GamepadA"/> on.
/// </summary>
public struct GamepadReading
{
    public const int ButtonCount = Key.GamepadRight - Key.GamepadA + 1;

    public bool Connected;
    public float LeftX, LeftY, LeftTrigger, RightTrigger;

    /// <summary>Bit i is the button <c>Key.GamepadA + i</c>.</summary>
    public int Buttons;

    public readonly bool IsDown(Key button) => (Buttons & (1 << (button - Key.GamepadA))) != 0;

    public void SetDown(Key button, bool down)
    {
        int bit = 1 << (button - Key.GamepadA);
        Buttons = down ? Buttons | bit : Buttons & ~bit;
    }
}
