using System.Text.Json.Nodes;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.Settings;

/// <summary>The bindings of every action, and how the pad's stick is read (dead zone and response curve).</summary>
public sealed class ControlSettings
{
    public const string Section = "controls";
    public const string BindingsKey = "bindings", DeadZoneKey = "deadZone", CurveKey = "curve", SteerInKey = "keyboardSteerIn", SteerOutKey = "keyboardSteerOut";

    public const float MinSteerRate = 1f, MaxSteerRate = 20f, DefaultSteerRate = 5f;

    public const float MaxDeadZone = 0.5f, DefaultDeadZone = 0.15f, MinCurve = 1f, MaxCurve = 3f, DefaultCurve = 1.5f;

    public static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    private readonly InputBinding[] _bindings = Defaults();

    /// <summary>Stick travel ignored around the centre, 0 to <see cref="MaxDeadZone"/>.</summary>
    public float DeadZone { get; private init; } = DefaultDeadZone;

    /// <summary>Exponent of the stick's response beyond the dead zone: 1 straight, higher finer near the centre.</summary>
    public float Curve { get; private init; } = DefaultCurve;

    /// <summary>Steering travel per second while a steering key is held (full lock in 1 / this seconds).</summary>
    public float KeyboardSteerIn { get; private init; } = DefaultSteerRate;

    /// <summary>Steering travel per second back to the centre once the key is let go.</summary>
    public float KeyboardSteerOut { get; private init; } = DefaultSteerRate;

    public InputBinding this[InputAction action] => _bindings[(int)action];

    public bool Held(InputState input, InputAction action) => _bindings[(int)action].Held(input);

    public bool Pressed(InputState input, InputAction action) => _bindings[(int)action].Pressed(input);

    public bool Released(InputState input, InputAction action) => _bindings[(int)action].Released(input);

    /// <summary>The settings' name of an action ("handbrake", "resetCar").</summary>
    public static string KeyOf(InputAction action)
    {
        var s = action.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }

    /// <summary>True for the actions that only move and press in the menus (they never drive).</summary>
    public static bool IsMenuAction(InputAction action) => action > InputAction.Back;

    // Driving and menu actions are never used at once, so they may share keys (the arrows do); Back is used in both.
    private static bool UsedTogether(InputAction a, InputAction b) =>
        a == InputAction.Back || b == InputAction.Back || IsMenuAction(a) == IsMenuAction(b);

    /// <summary>The actions that share a key with <paramref name="action"/> where both can be used at once.</summary>
    public List<InputAction> ConflictsOf(InputAction action)
    {
        var found = new List<InputAction>();
        var mine = _bindings[(int)action];
        foreach (var other in Actions)
        {
            if (other == action || !UsedTogether(action, other)) continue;
            var theirs = _bindings[(int)other];
            for (int s = 0; s < InputBinding.Slots; s++)
            {
                if (theirs.Uses(mine[s]))
                {
                    found.Add(other);
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>The stick's value after the dead zone and the curve: 0 inside the dead zone, ±1 at full travel.</summary>
    public static float ShapeStick(float raw, float deadZone, float curve)
    {
        if (!float.IsFinite(raw)) return 0f;
        float a = Math.Abs(raw);
        if (a <= deadZone) return 0f;
        float t = Math.Min(1f, (a - deadZone) / (1f - deadZone));
        return MathF.CopySign(MathF.Pow(t, curve), raw);
    }

    public float ShapeStick(float raw) => ShapeStick(raw, DeadZone, Curve);

    public static ControlSettings Read(JsonObject o)
    {
        var c = new ControlSettings
        {
            DeadZone = SettingsJson.Float(o, DeadZoneKey, DefaultDeadZone, 0f, MaxDeadZone),
            Curve = SettingsJson.Float(o, CurveKey, DefaultCurve, MinCurve, MaxCurve),
            KeyboardSteerIn = SettingsJson.Float(o, SteerInKey, DefaultSteerRate, MinSteerRate, MaxSteerRate),
            KeyboardSteerOut = SettingsJson.Float(o, SteerOutKey, DefaultSteerRate, MinSteerRate, MaxSteerRate),
        };
        if (o[BindingsKey] is JsonObject bindings)
        {
            foreach (var action in Actions)
            {
                if (bindings[KeyOf(action)] is not JsonArray slots) continue;
                var b = c._bindings[(int)action];
                for (int s = 0; s < InputBinding.Slots && s < slots.Count; s++)
                {
                    if (slots[s] is JsonValue v && v.TryGetValue(out string? name) && ParseSlot(name, s) is Key key) b = b.With(s, key);
                }
                c._bindings[(int)action] = b;
            }
        }
        return c;
    }

    // A keyboard slot takes no pad button and a pad slot no keyboard key; anything unreadable keeps the default.
    private static Key? ParseSlot(string? name, int slot)
    {
        if (name == null) return null;
        if (name is "" or "none") return Key.None;
        if (!KeyNames.TryParse(name, out var key)) return null;
        return InputBinding.IsPadKey(key) == InputBinding.IsPadSlot(slot) ? key : null;
    }

    /// <summary>The bindings as stored: every action with its four slots by key name.</summary>
    public static JsonObject BindingsJson(Func<InputAction, InputBinding> binding)
    {
        var o = new JsonObject();
        foreach (var action in Actions)
        {
            var b = binding(action);
            var slots = new JsonArray();
            for (int s = 0; s < InputBinding.Slots; s++) slots.Add(KeyNames.NameOf(b[s]));
            o[KeyOf(action)] = slots;
        }
        return o;
    }

    public JsonObject ToJson() => new()
    {
        [BindingsKey] = BindingsJson(a => this[a]), [DeadZoneKey] = DeadZone, [CurveKey] = Curve,
        [SteerInKey] = KeyboardSteerIn, [SteerOutKey] = KeyboardSteerOut,
    };

    public static InputBinding DefaultOf(InputAction action) => Defaults()[(int)action];

    private static InputBinding[] Defaults()
    {
        var d = new InputBinding[Actions.Length];
        d[(int)InputAction.Throttle] = new(Key.Up, Key.W, Key.None, Key.None);
        d[(int)InputAction.Brake] = new(Key.Down, Key.S, Key.None, Key.None);
        d[(int)InputAction.SteerLeft] = new(Key.Left, Key.A, Key.None, Key.None);
        d[(int)InputAction.SteerRight] = new(Key.Right, Key.D, Key.None, Key.None);
        d[(int)InputAction.Handbrake] = new(Key.Space, Key.None, Key.GamepadA, Key.None);
        d[(int)InputAction.Boost] = new(Key.LeftShift, Key.RightShift, Key.GamepadX, Key.None);
        d[(int)InputAction.GearUp] = new(Key.PageUp, Key.None, Key.GamepadRightBumper, Key.None);
        d[(int)InputAction.GearDown] = new(Key.PageDown, Key.None, Key.GamepadLeftBumper, Key.None);
        d[(int)InputAction.Camera] = new(Key.C, Key.None, Key.GamepadY, Key.None);
        d[(int)InputAction.ResetCar] = new(Key.G, Key.None, Key.GamepadBack, Key.None);
        d[(int)InputAction.Back] = new(Key.Escape, Key.None, Key.GamepadStart, Key.GamepadB);
        d[(int)InputAction.MenuUp] = new(Key.Up, Key.None, Key.GamepadUp, Key.None);
        d[(int)InputAction.MenuDown] = new(Key.Down, Key.None, Key.GamepadDown, Key.None);
        d[(int)InputAction.MenuLeft] = new(Key.Left, Key.None, Key.GamepadLeft, Key.None);
        d[(int)InputAction.MenuRight] = new(Key.Right, Key.None, Key.GamepadRight, Key.None);
        d[(int)InputAction.Confirm] = new(Key.Return, Key.None, Key.GamepadA, Key.None);
        return d;
    }
}
