/*
 * Translates between key values and their text names in both directions. Two static tables are
 * built once when the class is first used: an array indexed by key value gives the name, and a
 * dictionary derived from that array gives the key. The dictionary also holds a few extra
 * spellings, so several texts can lead to one key while each key reports a single name.
 */
namespace Kerbside.Engine.Input;

/// <summary>The text names of keys, lower case as the game spells them: "up", "page up", "left shift", "f11", "gamepad a".</summary>
public static class KeyNames
{
    /// <summary>One past the highest key value; arrays indexed by key use this length.</summary>
    public const int Count = (int)Key.GamepadRight + 1;

    /// <summary>
    /// Must stay above ByName: static fields initialise in textual order, and BuildLookup reads
    /// this array.
    /// </summary>
    private static readonly string[] Names = BuildNames();
    private static readonly Dictionary<string, Key> ByName = BuildLookup();

    /// <summary>The key's name, or "none".</summary>
    public static string NameOf(Key key) => (uint)key < Count ? Names[(int)key] : "none";

    /// <summary>Finds a key by name (case and surrounding spaces ignored); "enter" is accepted for "return".</summary>
    public static bool TryParse(string name, out Key key)
    {
        if (name != null && ByName.TryGetValue(name, out key)) return true;
        // Reached when the exact text missed; only outer spaces are forgiven, so "page  up" with
        // two inner spaces still fails.
        if (name != null && ByName.TryGetValue(name.Trim(), out key)) return true;
        key = Key.None;
        return false;
    }

    /// <summary>The key with this name; an unknown name is a programming error and throws.</summary>
    public static Key Parse(string name)
    {
        if (TryParse(name, out var key)) return key;
        throw new ArgumentException($"no key is named '{name}'", nameof(name));
    }

    private static string[] BuildNames()
    {
        // Every slot needs a name below. One left null would make BuildLookup throw on a null
        // dictionary key, and the class could not be used at all.
        var names = new string[Count];
        names[0] = "none";
        // Relies on A to Z being consecutive in the enum: Key.C is 2 past Key.A, giving 'c'. The
        // digit and function key loops need the same.
        for (var k = Key.A; k <= Key.Z; k++) names[(int)k] = ((char)('a' + (k - Key.A))).ToString();
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) names[(int)k] = ((char)('0' + (k - Key.Alpha0))).ToString();
        // F11 is 10 past F1, and the added 1 gives "f11".
        for (var k = Key.F1; k <= Key.F12; k++) names[(int)k] = "f" + (1 + (k - Key.F1));
        names[(int)Key.Up] = "up";
        names[(int)Key.Down] = "down";
        names[(int)Key.Left] = "left";
        names[(int)Key.Right] = "right";
        names[(int)Key.Space] = "space";
        names[(int)Key.Escape] = "escape";
        names[(int)Key.Return] = "return";
        names[(int)Key.Backspace] = "backspace";
        names[(int)Key.Tab] = "tab";
        names[(int)Key.LeftShift] = "left shift";
        names[(int)Key.RightShift] = "right shift";
        names[(int)Key.LeftControl] = "left ctrl";
        names[(int)Key.RightControl] = "right ctrl";
        names[(int)Key.LeftAlt] = "left alt";
        names[(int)Key.RightAlt] = "right alt";
        names[(int)Key.PageUp] = "page up";
        names[(int)Key.PageDown] = "page down";
        names[(int)Key.Home] = "home";
        names[(int)Key.End] = "end";
        names[(int)Key.Insert] = "insert";
        names[(int)Key.Delete] = "delete";
        names[(int)Key.Minus] = "-";
        names[(int)Key.Equal] = "=";
        names[(int)Key.Comma] = ",";
        names[(int)Key.Period] = ".";
        names[(int)Key.Slash] = "/";
        names[(int)Key.GamepadA] = "gamepad a";
        names[(int)Key.GamepadB] = "gamepad b";
        names[(int)Key.GamepadX] = "gamepad x";
        names[(int)Key.GamepadY] = "gamepad y";
        names[(int)Key.GamepadLeftBumper] = "gamepad left bumper";
        names[(int)Key.GamepadRightBumper] = "gamepad right bumper";
        names[(int)Key.GamepadBack] = "gamepad back";
        names[(int)Key.GamepadStart] = "gamepad start";
        names[(int)Key.GamepadUp] = "gamepad up";
        names[(int)Key.GamepadDown] = "gamepad down";
        names[(int)Key.GamepadLeft] = "gamepad left";
        names[(int)Key.GamepadRight] = "gamepad right";
        return names;
    }

    private static Dictionary<string, Key> BuildLookup()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        // Starts at 1 to leave out "none", so TryParse returns false for that text and Parse
        // throws.
        for (int i = 1; i < Count; i++) d[Names[i]] = (Key)i;
        // Aliases live only in this dictionary: "esc" parses to Key.Escape, but NameOf returns
        // "escape".
        d["enter"] = Key.Return;
        d["left control"] = Key.LeftControl;
        d["right control"] = Key.RightControl;
        d["pageup"] = Key.PageUp;
        d["pagedown"] = Key.PageDown;
        d["esc"] = Key.Escape;
        return d;
    }
}
