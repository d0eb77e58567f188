namespace Kerbside.Engine.Input;

/// <summary>The keys of one action: two on the keyboard and two on the pad (<see cref="Key.None"/> for an empty slot).</summary>
public readonly record struct InputBinding(Key Key1, Key Key2, Key Pad1, Key Pad2)
{
    public const int Slots = 4;

    public Key this[int slot] => slot switch
    {
        0 => Key1,
        1 => Key2,
        2 => Pad1,
        3 => Pad2,
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    /// <summary>Slots 0 and 1 take keyboard keys, 2 and 3 pad buttons.</summary>
    public static bool IsPadSlot(int slot) => slot >= 2;

    public InputBinding With(int slot, Key key) => slot switch
    {
        0 => this with { Key1 = key },
        1 => this with { Key2 = key },
        2 => this with { Pad1 = key },
        3 => this with { Pad2 = key },
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    public bool Held(InputState input) => input.GetKey(Key1) || input.GetKey(Key2) || input.GetKey(Pad1) || input.GetKey(Pad2);

    public bool Pressed(InputState input) => input.GetKeyDown(Key1) || input.GetKeyDown(Key2) || input.GetKeyDown(Pad1) || input.GetKeyDown(Pad2);

    public bool Released(InputState input) => input.GetKeyUp(Key1) || input.GetKeyUp(Key2) || input.GetKeyUp(Pad1) || input.GetKeyUp(Pad2);

    public bool Uses(Key key) => key != Key.None && (Key1 == key || Key2 == key || Pad1 == key || Pad2 == key);

    public static bool IsPadKey(Key key) => key >= Key.GamepadA && key <= Key.GamepadRight;
}
