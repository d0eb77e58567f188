/*
 * Turns raylib's device state into presses, releases, moves and gamepad readings on the engine's
 * input. Poll is the entry point: while the window has focus it reads keys, mouse, touches and
 * gamepad in that order. Static fields remember what was last sent, and comparing against them
 * decides whether something is new, still held or over. When focus goes, everything held is let go
 * once and polling stops until focus returns.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// Reads the keyboard, mouse, touch screen and first gamepad into the engine's input state, once a frame before the
/// engine's frame. Key presses come from the device's press queue, so a tap shorter than a frame still counts.
/// </summary>
public static class DesktopInput
{
    private const int Pad = 0;

    private static readonly (KeyboardKey Device, Key Key)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Must stay below KeyMap: static fields are initialised in textual order, and BuildLookup
    /// reads KeyMap.
    /// </summary>
    private static readonly Key[] ByDeviceCode = BuildLookup();
    private static readonly (GamepadButton Device, Key Key)[] PadMap =
    {
        (GamepadButton.RightFaceDown, Key.GamepadA),
        (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.RightFaceLeft, Key.GamepadX),
        (GamepadButton.RightFaceUp, Key.GamepadY),
        (GamepadButton.LeftTrigger1, Key.GamepadLeftBumper),
        (GamepadButton.RightTrigger1, Key.GamepadRightBumper),
        (GamepadButton.MiddleLeft, Key.GamepadBack),
        (GamepadButton.MiddleRight, Key.GamepadStart),
        (GamepadButton.LeftFaceUp, Key.GamepadUp),
        (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft),
        (GamepadButton.LeftFaceRight, Key.GamepadRight),
    };

    // What the engine has been told, so only changes are sent.
    private static readonly bool[] Held = new bool[KeyNames.Count];
    private static readonly bool[] MouseHeld = new bool[3];
    /// <summary>
    /// Touch ids sent at the last poll; just the first _touchCount entries count, and later ones
    /// are leftovers.
    /// </summary>
    private static readonly int[] TouchIds = new int[InputState.MaxTouches];
    private static readonly int[] SeenIds = new int[InputState.MaxTouches];
    private static int _touchCount;
    /// <summary>
    /// NaN differs from every position, so the first poll sends the mouse position wherever the
    /// pointer is.
    /// </summary>
    private static Vector2 _mouse = new(float.NaN, float.NaN);
    /// <summary>
    /// Starts true so that a window opened without focus still goes through the letting go once.
    /// </summary>
    private static bool _focused = true;

    public static void Poll(GameEngine engine)
    {
        var input = engine.Input;
        if (!Raylib.IsWindowFocused())
        {
            // Keys let go while another window has the focus would otherwise stay down.
            if (_focused)
            {
                // Done on the change of focus alone. A key still down when focus returns stays up
                // for the engine until the press queue reports it again, whereas a mouse button
                // still down is pressed again at once.
                LetGo(input);
                engine.Gamepad.LetGo();
            }
            _focused = false;
            return;
        }
        _focused = true;
        PollKeys(input);
        PollMouse(input);
        PollTouches(input);
        PollGamepad(engine);
    }

    private static void PollKeys(InputState input)
    {
        // Presses, in order, including any that were already released again.
        int code;
        // The queue gives 0 once it is empty. Presses are handled before the releases below, so a
        // key tapped and let go between two polls is pressed here and released in the same poll.
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            // The unsigned compare turns a negative code into a huge one, so one test rejects
            // codes off both ends of the table.
            var key = (uint)code < (uint)ByDeviceCode.Length ? ByDeviceCode[code] : Key.None;
            if (key == Key.None) continue;
            if (Held[(int)key]) input.ReleaseKey(key); // released and pressed again within the frame
            input.PressKey(key);
            Held[(int)key] = true;
        }
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (device, key) = KeyMap[i];
            // Return is in KeyMap twice, so one enter key being up is not enough to release it.
            if (Held[(int)key] && !Raylib.IsKeyDown(device) && !OtherDeviceKeyDown(device, key))
            {
                input.ReleaseKey(key);
                Held[(int)key] = false;
            }
        }
    }

    // The keypad's enter is also "return": it stays held while either is down.
    private static bool OtherDeviceKeyDown(KeyboardKey device, Key key)
    {
        if (key != Key.Return) return false;
        return device == KeyboardKey.Enter ? Raylib.IsKeyDown(KeyboardKey.KpEnter) : Raylib.IsKeyDown(KeyboardKey.Enter);
    }

    private static void PollMouse(InputState input)
    {
        var pos = Raylib.GetMousePosition();
        if (pos != _mouse)
        {
            input.SetMousePosition(pos);
            _mouse = pos;
        }
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            bool down = Raylib.IsMouseButtonDown(button);
            bool pressed = Raylib.IsMouseButtonPressed(button);
            // A click that began and ended between polls shows as pressed but not down; it is sent
            // as a press here and a release just below.
            if ((down || pressed) && !MouseHeld[b])
            {
                input.PressMouseButton(b);
                MouseHeld[b] = true;
            }
            if (!down && MouseHeld[b])
            {
                input.ReleaseMouseButton(b);
                MouseHeld[b] = false;
            }
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddMouseScroll(wheel);
    }

    private static void PollTouches(InputState input)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), InputState.MaxTouches);
        // The desktop reports no touch points while the mouse is down; the mouse itself is finger 0 in the engine.
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var pos = Raylib.GetTouchPosition(i);
            SeenIds[i] = id;
            // An id known from the last poll moves and a new one begins. With ids 1 and 2 before
            // and 2 and 3 now, 2 moves, 3 begins, and the next loop ends 1.
            if (IndexOf(TouchIds, _touchCount, id) >= 0) input.MoveTouch(id, pos);
            else input.BeginTouch(id, pos);
        }
        for (int i = 0; i < _touchCount; i++)
        {
            if (IndexOf(SeenIds, count, TouchIds[i]) < 0) input.EndTouch(TouchIds[i]);
        }
        // Only after the ended touches are found, since this overwrites the ids they are found
        // from.
        Array.Copy(SeenIds, TouchIds, count);
        _touchCount = count;
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++) if (ids[i] == id) return i;
        return -1;
    }

    private static void PollGamepad(GameEngine engine)
    {
        var reading = new GamepadReading { Connected = Raylib.IsGamepadAvailable(Pad) };
        if (reading.Connected)
        {
            for (int i = 0; i < PadMap.Length; i++) reading.SetDown(PadMap[i].Key, Raylib.IsGamepadButtonDown(Pad, PadMap[i].Device));
            reading.LeftX = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
            reading.LeftY = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
            reading.LeftTrigger = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger);
            reading.RightTrigger = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger);
        }
        // Applied without a pad too, with Connected false and no buttons or axes set.
        engine.Gamepad.Apply(reading, engine.PlayerSettings.Controls, engine.Input);
    }

    private static void Release(InputState input, Key key)
    {
        if (!Held[(int)key]) return;
        input.ReleaseKey(key);
        Held[(int)key] = false;
    }

    /// <summary>
    /// The records are cleared together with the engine's state; otherwise a mouse button still
    /// marked as held would not be pressed again after focus returns. With no touches remembered, a
    /// finger still down begins anew.
    /// </summary>
    private static void LetGo(InputState input)
    {
        input.ReleaseAll();
        Array.Clear(Held);
        Array.Clear(MouseHeld);
        _touchCount = 0;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        // Counting up from the first key works because letters, digits and function keys are
        // numbered consecutively; both enums must keep that.
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.AddRange(new[]
        {
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Return),
            (KeyboardKey.KpEnter, Key.Return), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
        });
        return map.ToArray();
    }

    private static Key[] BuildLookup()
    {
        // Indexed by raylib key code, so the size must exceed the largest code in KeyMap (right
        // alt, 346). Codes not in the map keep the enum's zero value.
        var lookup = new Key[400];
        foreach (var (device, key) in KeyMap) lookup[(int)device] = key;
        return lookup;
    }
}
