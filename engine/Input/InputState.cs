using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>
/// Keys, axes, buttons, the mouse and touches for the current frame, filled by a device backend or a script.
/// </summary>
/// <remarks>
/// Writers (<see cref="PressKey(Key)"/>, <see cref="BeginTouch"/>, <see cref="SetAxis"/>, ...) queue events; the
/// frame applies them all at its start, so every step of one frame sees the same input, and a key pressed and
/// released between two frames is seen as pressed and released in the next one. Events queued while a frame runs
/// (a component driving the car) belong to the next frame. What a frame saw stays readable until the next one begins.
/// <para>Axes: "Horizontal" (right/d positive, left/a negative, gamepad stick x), "Vertical" (up/w positive,
/// down/s negative, gamepad stick y and triggers), "Mouse X" and "Mouse Y" (mouse movement this frame, 0.1 per
/// pixel, y positive upwards), "Mouse ScrollWheel". Keyboard axes ramp towards the keys' direction by
/// <see cref="AxisSensitivity"/> per second, fall back to 0 by <see cref="AxisGravity"/> per second, and snap
/// to 0 when the direction reverses; analog input (a stick, or <see cref="SetAxis"/>) is used as it is. When both
/// give a value the larger one wins.</para>
/// <para>Buttons: "Jump" (space, gamepad a), "Submit" (return, gamepad a), "Cancel" (escape, gamepad b),
/// "Fire1" (left ctrl, mouse button 0).</para>
/// </remarks>
public sealed class InputState
{
    /// <summary>How many fingers can be down at once; further touches are ignored.</summary>
    public const int MaxTouches = 10;

    /// <summary>Mouse pixels to one unit of "Mouse X" / "Mouse Y".</summary>
    public const float MouseAxisScale = 0.1f;

    private const int MouseButtons = 3;

    private static readonly string[] ButtonNames = { "Jump", "Submit", "Cancel", "Fire1" };

    private readonly bool[] _held = new bool[KeyNames.Count];
    private readonly bool[] _down = new bool[KeyNames.Count];
    private readonly bool[] _up = new bool[KeyNames.Count];
    private readonly bool[] _mouseHeld = new bool[MouseButtons];
    private readonly bool[] _mouseDown = new bool[MouseButtons];
    private readonly bool[] _mouseUp = new bool[MouseButtons];
    private readonly bool[] _buttonHeld = new bool[ButtonNames.Length];
    private readonly bool[] _buttonDown = new bool[ButtonNames.Length];
    private readonly bool[] _buttonUp = new bool[ButtonNames.Length];
    private readonly List<InputEvent> _queue = new(64);
    private readonly List<InputEvent> _later = new(16);
    private readonly int[] _blockedFingers = new int[MaxTouches + 1];
    private readonly TouchSlot[] _slots = new TouchSlot[MaxTouches];
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private int _slotCount;
    private int _touchCount;

    private float _analogH, _analogV;
    private float _keyH, _keyV;
    private float _rawKeyH, _rawKeyV;
    private Vector2 _mousePosition;
    private Vector2 _mouseFramePosition;
    private Vector2 _mouseDelta;
    private bool _mouseKnown;
    private float _scrollPending, _scroll;
    private bool _anyKeyDown;
    private int _carried;

    /// <summary>Units per second a keyboard axis moves towards its target.</summary>
    public float AxisSensitivity { get; set; } = 3f;

    /// <summary>Units per second a keyboard axis falls back to 0 once its keys are released.</summary>
    public float AxisGravity { get; set; } = 3f;

    /// <summary>Key presses seen since the engine started (for run reports and tests).</summary>
    public long KeyPressCount { get; private set; }

    /// <summary>Mouse button presses seen since the engine started.</summary>
    public long MouseButtonPressCount { get; private set; }

    /// <summary>Fingers (the mouse's finger 0 included) that went down since the engine started.</summary>
    public long TouchBeganCount { get; private set; }

    /// <summary>When true (the default) mouse button 0 also acts as finger 0, unless a real finger 0 is down.</summary>
    public bool MouseIsTouch { get; set; } = true;

    // ---- reading keys ----

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => Valid(key) && _held[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => Valid(key) && _down[(int)key];

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => Valid(key) && _up[(int)key];

    /// <inheritdoc cref="GetKey(Key)"/>
    public bool GetKey(string name) => GetKey(KeyNames.Parse(name));

    /// <inheritdoc cref="GetKeyDown(Key)"/>
    public bool GetKeyDown(string name) => GetKeyDown(KeyNames.Parse(name));

    /// <inheritdoc cref="GetKeyUp(Key)"/>
    public bool GetKeyUp(string name) => GetKeyUp(KeyNames.Parse(name));

    /// <summary>True while any key or mouse button is held.</summary>
    public bool AnyKey
    {
        get
        {
            for (int i = 1; i < _held.Length; i++) if (_held[i]) return true;
            for (int i = 0; i < MouseButtons; i++) if (_mouseHeld[i]) return true;
            return false;
        }
    }

    /// <summary>True in a frame in which any key or mouse button went down.</summary>
    public bool AnyKeyDown => _anyKeyDown;

    // ---- reading axes and buttons ----

    /// <summary>The smoothed value of an axis, −1 to 1 ("Mouse X"/"Mouse Y" are unbounded).</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Horizontal" => Larger(_keyH, _analogH),
        "Vertical" => Larger(_keyV, _analogV),
        "Mouse X" => _mouseDelta.X * MouseAxisScale,
        "Mouse Y" => -_mouseDelta.Y * MouseAxisScale,
        "Mouse ScrollWheel" => _scroll * MouseAxisScale,
        _ => throw new ArgumentException($"no input axis is named '{axis}'", nameof(axis)),
    };

    /// <summary>An axis without smoothing: −1, 0 or 1 from keys, or the analog value.</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => Larger(_rawKeyH, _analogH),
        "Vertical" => Larger(_rawKeyV, _analogV),
        _ => GetAxis(axis),
    };

    public bool GetButton(string button) => _buttonHeld[ButtonIndex(button)];

    public bool GetButtonDown(string button) => _buttonDown[ButtonIndex(button)];

    public bool GetButtonUp(string button) => _buttonUp[ButtonIndex(button)];

    // ---- reading the mouse and touches ----

    /// <summary>Mouse position in window pixels, origin top left, y down.</summary>
    public Vector2 MousePosition => _mouseFramePosition;

    /// <summary>Mouse movement since the previous frame, in pixels.</summary>
    public Vector2 MouseDelta => _mouseDelta;

    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    public float MouseScroll => _scroll;

    /// <summary>Button 0 is the left button, 1 the right, 2 the middle.</summary>
    public bool GetMouseButton(int button) => (uint)button < MouseButtons && _mouseHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && _mouseDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && _mouseUp[button];

    /// <summary>Fingers down (or lifted) this frame, in the order they went down.</summary>
    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touchCount} touches");
        return _touches[index];
    }

    /// <summary>This frame's touches, without copying.</summary>
    public ReadOnlySpan<Touch> Touches => new(_touches, 0, _touchCount);

    // ---- writing (devices and scripts) ----

    public void PressKey(Key key)
    {
        if (Valid(key)) Enqueue(new InputEvent(InputEventKind.KeyPress, (int)key, default));
    }

    public void ReleaseKey(Key key)
    {
        if (Valid(key)) Enqueue(new InputEvent(InputEventKind.KeyRelease, (int)key, default));
    }

    public void PressKey(string name) => PressKey(KeyNames.Parse(name));

    public void ReleaseKey(string name) => ReleaseKey(KeyNames.Parse(name));

    /// <summary>A press and a release, both seen in the next frame.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    public void TapKey(string name) => TapKey(KeyNames.Parse(name));

    /// <summary>Presses or releases the key so that it ends up in the given state (a device poll).</summary>
    public void SetKey(Key key, bool held)
    {
        if (held) PressKey(key); else ReleaseKey(key);
    }

    /// <summary>
    /// Analog input of "Horizontal" or "Vertical" (a stick or a driving script), −1 to 1, kept until changed.
    /// It is not smoothed.
    /// </summary>
    public void SetAxis(string axis, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        value = Math.Clamp(value, -1f, 1f);
        int which = axis switch
        {
            "Horizontal" => 0,
            "Vertical" => 1,
            _ => throw new ArgumentException($"axis '{axis}' takes no analog input", nameof(axis)),
        };
        Enqueue(new InputEvent(InputEventKind.Analog, which, new Vector2(value, 0f)));
    }

    public void SetMousePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        Enqueue(new InputEvent(InputEventKind.MouseMove, 0, position));
    }

    public void PressMouseButton(int button)
    {
        if ((uint)button < MouseButtons) Enqueue(new InputEvent(InputEventKind.MousePress, button, default));
    }

    public void ReleaseMouseButton(int button)
    {
        if ((uint)button < MouseButtons) Enqueue(new InputEvent(InputEventKind.MouseRelease, button, default));
    }

    public void AddMouseScroll(float amount)
    {
        if (float.IsFinite(amount)) Enqueue(new InputEvent(InputEventKind.Scroll, 0, new Vector2(amount, 0f)));
    }

    /// <summary>A finger goes down at a position (a finger already down just moves there).</summary>
    public void BeginTouch(int fingerId, Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y)) Enqueue(new InputEvent(InputEventKind.TouchBegin, fingerId, position));
    }

    /// <summary>A finger that is down moves to a position; unknown fingers are ignored.</summary>
    public void MoveTouch(int fingerId, Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y)) Enqueue(new InputEvent(InputEventKind.TouchMove, fingerId, position));
    }

    /// <summary>A finger is lifted where it last was.</summary>
    public void EndTouch(int fingerId) => Enqueue(new InputEvent(InputEventKind.TouchEnd, fingerId, default));

    /// <summary>Releases every key, button and finger, and zeroes the analog axes (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int i = 1; i < _held.Length; i++) ReleaseKey((Key)i);
        for (int i = 0; i < MouseButtons; i++) ReleaseMouseButton(i);
        for (int i = 0; i < _slotCount; i++) EndTouch(_slots[i].FingerId);
        SetAxis("Horizontal", 0f);
        SetAxis("Vertical", 0f);
    }

    // ---- the frame ----

    /// <summary>Called by the frame before its steps: applies the queued events and advances the axes.</summary>
    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        Tap?.FrameBegins(realDelta);
        var framePrevious = _mouseFramePosition;
        ForgetFrame();
        ApplyQueue();

        // Mouse.
        _mouseDelta = _mouseKnown ? _mousePosition - framePrevious : Vector2.Zero;
        _mouseFramePosition = _mousePosition;
        _scroll = _scrollPending;
        _scrollPending = 0f;

        // Touches: phase and movement against the previous frame.
        _touchCount = 0;
        for (int i = 0; i < _slotCount; i++)
        {
            ref var s = ref _slots[i];
            TouchPhase phase;
            if (s.BeganThisFrame) phase = TouchPhase.Began;
            else if (s.EndedThisFrame) phase = TouchPhase.Ended;
            else if (s.Position != s.FramePosition) phase = TouchPhase.Moved;
            else phase = TouchPhase.Stationary;
            var delta = s.BeganThisFrame ? Vector2.Zero : s.Position - s.FramePosition;
            _touches[_touchCount++] = new Touch(s.FingerId, s.Position, delta, phase, s.FromMouse);
        }

        // Keyboard axes.
        _rawKeyH = Direction(Key.Right, Key.D, Key.Left, Key.A);
        _rawKeyV = Direction(Key.Up, Key.W, Key.Down, Key.S);
        _keyH = Smooth(_keyH, _rawKeyH, realDelta);
        _keyV = Smooth(_keyV, _rawKeyV, realDelta);

        // Buttons.
        UpdateButton(0, Key.Space, Key.GamepadA, -1);
        UpdateButton(1, Key.Return, Key.GamepadA, -1);
        UpdateButton(2, Key.Escape, Key.GamepadB, -1);
        UpdateButton(3, Key.LeftControl, Key.None, 0);

        _anyKeyDown = false;
        for (int i = 1; i < _down.Length && !_anyKeyDown; i++) _anyKeyDown = _down[i];
        for (int i = 0; i < MouseButtons && !_anyKeyDown; i++) _anyKeyDown = _mouseDown[i];
    }

    /// <summary>Called by the frame after its steps. The frame's input stays readable (by the host, by tests) until the next frame begins.</summary>
    internal void EndFrame()
    {
    }

    /// <summary>Forgets the previous frame's presses, releases and lifted fingers.</summary>
    private void ForgetFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        int kept = 0;
        for (int i = 0; i < _slotCount; i++)
        {
            var s = _slots[i];
            if (s.EndedThisFrame && !s.BeganThisFrame) continue;
            s.BeganThisFrame = false;
            s.FramePosition = s.Position;
            _slots[kept++] = s;
        }
        _slotCount = kept;
    }

    private void ApplyQueue()
    {
        // An event that must wait for the next frame holds back the later events of its finger (and of the mouse),
        // so each finger keeps its order; everything else still applies now.
        _later.Clear();
        int blocked = 0;
        bool mouseBlocked = false;
        for (int i = 0; i < _queue.Count; i++)
        {
            var e = _queue[i];
            bool mouse = e.Kind is InputEventKind.MouseMove or InputEventKind.MousePress or InputEventKind.MouseRelease;
            int finger = e.Kind is InputEventKind.TouchBegin or InputEventKind.TouchMove or InputEventKind.TouchEnd ? e.Code : -1;
            bool held = (mouse && mouseBlocked) || (finger >= 0 && IsBlocked(finger, blocked));
            if (held || !Apply(e))
            {
                _later.Add(e);
                if (mouse)
                {
                    mouseBlocked = true;
                    if (MouseIsTouch) finger = 0;
                }
                if (finger >= 0 && !IsBlocked(finger, blocked) && blocked < _blockedFingers.Length) _blockedFingers[blocked++] = finger;
            }
        }
        _queue.Clear();
        for (int i = 0; i < _later.Count; i++) _queue.Add(_later[i]);
        _carried = _queue.Count;
    }

    private bool IsBlocked(int finger, int count)
    {
        for (int i = 0; i < count; i++) if (_blockedFingers[i] == finger) return true;
        return false;
    }

    /// <summary>Applies one event; false when it must wait for the next frame (a finger's second change of phase).</summary>
    private bool Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyPress:
                if (!_held[e.Code]) { _held[e.Code] = true; _down[e.Code] = true; KeyPressCount++; }
                return true;
            case InputEventKind.KeyRelease:
                if (_held[e.Code]) { _held[e.Code] = false; _up[e.Code] = true; }
                return true;
            case InputEventKind.Analog:
                if (e.Code == 0) _analogH = e.Value.X; else _analogV = e.Value.X;
                return true;
            case InputEventKind.MouseMove:
                _mousePosition = e.Value;
                if (!_mouseKnown)
                {
                    _mouseKnown = true;
                    _mouseFramePosition = e.Value;
                }
                if (MouseIsTouch && _mouseHeld[0]) MoveFinger(0, e.Value, fromMouse: true);
                return true;
            case InputEventKind.MousePress:
                if (e.Code == 0 && MouseIsTouch && !_mouseHeld[0] && !CanBegin(0)) return false;
                if (!_mouseHeld[e.Code]) { _mouseHeld[e.Code] = true; _mouseDown[e.Code] = true; MouseButtonPressCount++; }
                if (e.Code == 0 && MouseIsTouch) BeginFinger(0, _mousePosition, fromMouse: true);
                return true;
            case InputEventKind.MouseRelease:
                if (e.Code == 0 && MouseIsTouch && _mouseHeld[0] && !CanEnd(0, fromMouse: true)) return false;
                if (_mouseHeld[e.Code]) { _mouseHeld[e.Code] = false; _mouseUp[e.Code] = true; }
                if (e.Code == 0 && MouseIsTouch) EndFinger(0, fromMouse: true);
                return true;
            case InputEventKind.TouchBegin:
                if (!CanBegin(e.Code)) return false;
                BeginFinger(e.Code, e.Value, fromMouse: false);
                return true;
            case InputEventKind.TouchMove:
                MoveFinger(e.Code, e.Value, fromMouse: false);
                return true;
            case InputEventKind.TouchEnd:
                if (!CanEnd(e.Code, fromMouse: false)) return false;
                EndFinger(e.Code, fromMouse: false);
                return true;
            case InputEventKind.Scroll:
                _scrollPending += e.Value.X;
                return true;
            default:
                return true;
        }
    }

    private int FindSlot(int fingerId)
    {
        for (int i = 0; i < _slotCount; i++) if (_slots[i].FingerId == fingerId) return i;
        return -1;
    }

    // A finger that was lifted this frame can go down again only next frame, so both phases are seen.
    private bool CanBegin(int fingerId)
    {
        int i = FindSlot(fingerId);
        return i < 0 || !_slots[i].EndedThisFrame;
    }

    // A finger that went down this frame is lifted next frame, so its Began is seen.
    private bool CanEnd(int fingerId, bool fromMouse)
    {
        int i = FindSlot(fingerId);
        if (i < 0 || _slots[i].FromMouse != fromMouse) return true;
        return !_slots[i].BeganThisFrame || _slots[i].EndedThisFrame;
    }

    private void BeginFinger(int fingerId, Vector2 position, bool fromMouse)
    {
        int i = FindSlot(fingerId);
        if (i >= 0)
        {
            // Already down: a real finger keeps priority over the mouse; otherwise it just moves.
            if (fromMouse && !_slots[i].FromMouse) return;
            _slots[i].Position = position;
            return;
        }
        if (_slotCount == MaxTouches) return;
        TouchBeganCount++;
        _slots[_slotCount++] = new TouchSlot
        {
            FingerId = fingerId,
            Position = position,
            FramePosition = position,
            BeganThisFrame = true,
            FromMouse = fromMouse,
        };
    }

    private void MoveFinger(int fingerId, Vector2 position, bool fromMouse)
    {
        int i = FindSlot(fingerId);
        if (i < 0 || _slots[i].EndedThisFrame || _slots[i].FromMouse != fromMouse) return;
        _slots[i].Position = position;
    }

    private void EndFinger(int fingerId, bool fromMouse)
    {
        int i = FindSlot(fingerId);
        if (i < 0 || _slots[i].FromMouse != fromMouse) return;
        _slots[i].EndedThisFrame = true;
    }

    private void Enqueue(in InputEvent e)
    {
        _queue.Add(e);
        Tap?.Queued(e);
    }

    // ---- recording and playing back ----

    /// <summary>Hears every event as it is queued and every frame as it begins (a run's recorder).</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>Queues an event as the writer that first made it did (a replay driving the game).</summary>
    public void Replay(in InputEvent e)
    {
        if (e.Kind > InputEventKind.Scroll || (e.Kind is InputEventKind.KeyPress or InputEventKind.KeyRelease && !Valid((Key)e.Code))) return;
        if (e.Kind is InputEventKind.MousePress or InputEventKind.MouseRelease && (uint)e.Code >= MouseButtons) return;
        Enqueue(e);
    }

    /// <summary>Events queued since the last frame began, not counting those held back from it; copied into a list in order.</summary>
    public void CopyQueued(List<InputEvent> into)
    {
        for (int i = _carried; i < _queue.Count; i++) into.Add(_queue[i]);
    }

    /// <summary>
    /// Takes the events queued since the last frame began out of the queue (a replay keeps the devices' input
    /// for its own controls), leaving those held back from it.
    /// </summary>
    public void TakeQueued(List<InputEvent> into)
    {
        CopyQueued(into);
        _queue.RemoveRange(_carried, _queue.Count - _carried);
    }

    /// <summary>What is held and pending now: a replay starts from the same input its run started from.</summary>
    public InputSnapshot Capture()
    {
        var snap = new InputSnapshot
        {
            KeyH = _keyH, KeyV = _keyV, AnalogH = _analogH, AnalogV = _analogV,
            MousePosition = _mousePosition, MouseFramePosition = _mouseFramePosition, MouseKnown = _mouseKnown,
        };
        for (int i = 1; i < _held.Length; i++) if (_held[i]) snap.HeldKeys.Add(i);
        for (int i = 0; i < MouseButtons; i++) if (_mouseHeld[i]) snap.HeldMouseButtons.Add(i);
        snap.Pending.AddRange(_queue);
        return snap;
    }

    /// <summary>Puts the input back as captured: the held keys and buttons, the axes, the mouse and the queued events; fingers are lifted.</summary>
    public void Restore(InputSnapshot snap)
    {
        Array.Clear(_held);
        Array.Clear(_mouseHeld);
        ForgetFrame();
        _slotCount = 0;
        _touchCount = 0;
        foreach (int k in snap.HeldKeys) if ((uint)k < (uint)_held.Length) _held[k] = true;
        foreach (int b in snap.HeldMouseButtons) if ((uint)b < MouseButtons) _mouseHeld[b] = true;
        _keyH = snap.KeyH; _keyV = snap.KeyV; _analogH = snap.AnalogH; _analogV = snap.AnalogV;
        _mousePosition = snap.MousePosition;
        _mouseFramePosition = snap.MouseFramePosition;
        _mouseKnown = snap.MouseKnown;
        _scrollPending = 0f;
        _queue.Clear();
        _queue.AddRange(snap.Pending);
        _carried = _queue.Count;
    }

    private float Direction(Key pos1, Key pos2, Key neg1, Key neg2)
    {
        float v = 0f;
        if (_held[(int)pos1] || _held[(int)pos2]) v += 1f;
        if (_held[(int)neg1] || _held[(int)neg2]) v -= 1f;
        return v;
    }

    private float Smooth(float value, float target, float dt)
    {
        if (target != 0f)
        {
            if (value * target < 0f) value = 0f; // snap on reversal
            return MoveTowards(value, target, AxisSensitivity * dt);
        }
        return MoveTowards(value, 0f, AxisGravity * dt);
    }

    private void UpdateButton(int index, Key first, Key second, int mouseButton)
    {
        bool wasHeld = _buttonHeld[index];
        bool held = _held[(int)first] || (second != Key.None && _held[(int)second]) || (mouseButton >= 0 && _mouseHeld[mouseButton]);
        bool wentDown = _down[(int)first] || (second != Key.None && _down[(int)second]) || (mouseButton >= 0 && _mouseDown[mouseButton]);
        bool wentUp = _up[(int)first] || (second != Key.None && _up[(int)second]) || (mouseButton >= 0 && _mouseUp[mouseButton]);
        _buttonHeld[index] = held;
        _buttonDown[index] = wentDown && !wasHeld;
        _buttonUp[index] = wentUp && !held;
    }

    private static int ButtonIndex(string button)
    {
        for (int i = 0; i < ButtonNames.Length; i++) if (ButtonNames[i] == button) return i;
        throw new ArgumentException($"no input button is named '{button}'", nameof(button));
    }

    private static float MoveTowards(float value, float target, float maxDelta)
    {
        if (Math.Abs(target - value) <= maxDelta) return target;
        return value + Math.Sign(target - value) * maxDelta;
    }

    private static float Larger(float a, float b) => Math.Abs(b) > Math.Abs(a) ? b : a;

    private static bool Valid(Key key) => key > Key.None && (int)key < KeyNames.Count;

    private struct TouchSlot
    {
        public int FingerId;
        public Vector2 Position;
        public Vector2 FramePosition;
        public bool BeganThisFrame;
        public bool EndedThisFrame;
        public bool FromMouse;
    }
}
