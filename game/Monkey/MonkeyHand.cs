using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Engine.Settings;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Monkey;

/// <summary>
/// Makes up one random player event at a time from its own seeded random and feeds it into the engine's input as a
/// device would: keys and pad buttons pressed and held until released (the bound ones most often), the mouse pressed,
/// dragged and released (on a button shown at that moment most often, the less pressed ones first, so it finds its
/// way through the menus), fingers,
/// the pad's stick and triggers held at a value, the wheel. Nothing but the seed and what the screen shows decides.
/// </summary>
public sealed class MonkeyHand
{
    private const int Fingers = 3;
    private const int MaxHeldKeys = 6;

    private readonly Random _random;
    private readonly List<Key> _bound = new();
    private readonly List<Key> _held = new();
    private readonly List<UIButton> _buttons = new();
    private readonly Dictionary<string, int> _presses = new(StringComparer.Ordinal);
    private readonly bool[] _fingerDown = new bool[Fingers + 1];
    private bool _mouseDown;

    public MonkeyHand(int seed)
    {
        _random = new Random(seed);
    }

    /// <summary>The keys the player's bindings use and every pad button; refreshed by <see cref="ReadBindings"/>.</summary>
    public IReadOnlyList<Key> BoundKeys => _bound;

    /// <summary>Reads the bindings in effect (a settings page may have changed them).</summary>
    public void ReadBindings(ControlSettings? controls)
    {
        _bound.Clear();
        if (controls != null)
        {
            foreach (var action in ControlSettings.Actions)
            {
                var b = controls[action];
                for (int s = 0; s < InputBinding.Slots; s++) AddBound(b[s]);
            }
        }
        for (var k = Key.GamepadA; k <= Key.GamepadRight; k++) AddBound(k);
    }

    /// <summary>Frames to let pass with the input as it is before the next event (mostly none).</summary>
    public int NextPause() => _random.Next(100) < 3 ? _random.Next(10, 60) : 0;

    /// <summary>Makes up the next event, queues it into the engine's input and returns it.</summary>
    public MonkeyEvent Next(GameEngine engine)
    {
        var e = Choose(engine);
        Feed(engine.Input, e);
        return e;
    }

    private MonkeyEvent Choose(GameEngine engine)
    {
        var screen = ScreenSize(engine);
        int roll = _random.Next(100);
        if (_mouseDown)
        {
            if (roll < 55) return new MonkeyEvent(MonkeyEventKind.Release, 0, default);
            if (roll < 75) return new MonkeyEvent(MonkeyEventKind.Drag, 0, Anywhere(screen));
            roll = _random.Next(25, 100);
        }
        if (_held.Count > 0 && _random.Next(100) < 8 * _held.Count)
            return new MonkeyEvent(MonkeyEventKind.KeyRelease, (int)_held[_random.Next(_held.Count)], default);

        if (roll < 40) return _mouseDown ? new MonkeyEvent(MonkeyEventKind.Drag, 0, Anywhere(screen)) : PressButton(engine, screen);
        if (roll < 46) return _mouseDown ? new MonkeyEvent(MonkeyEventKind.Release, 0, default) : new MonkeyEvent(MonkeyEventKind.PressAnywhere, 0, Anywhere(screen));
        if (roll < 55) return Finger(engine, screen);
        if (roll < 80) return PressKey();
        if (roll < 97) return Stick();
        return new MonkeyEvent(MonkeyEventKind.Scroll, 0, new Vector2(_random.Next(-3, 4), 0f));
    }

    private MonkeyEvent PressButton(GameEngine engine, Vector2 screen)
    {
        _buttons.Clear();
        ShownButtons.Collect(engine.Scenes.Active, _buttons);
        ShownButtons.Collect(engine.Scenes.KeptScene, _buttons);
        if (_buttons.Count == 0) return new MonkeyEvent(MonkeyEventKind.PressAnywhere, 0, Anywhere(screen));
        return new MonkeyEvent(MonkeyEventKind.PressButton, 0, OnButton(LeastPressed()));
    }

    /// <summary>
    /// One of the shown buttons, the less often pressed before the likelier: the buttons of every page (settings,
    /// back) do not crowd out the one that leads on (a level's own button).
    /// </summary>
    private UIButton LeastPressed()
    {
        double total = 0;
        for (int i = 0; i < _buttons.Count; i++) total += 1.0 / (1 + PressesOf(_buttons[i]));
        double pick = _random.NextDouble() * total;
        var chosen = _buttons[^1];
        for (int i = 0; i < _buttons.Count; i++)
        {
            pick -= 1.0 / (1 + PressesOf(_buttons[i]));
            if (pick <= 0)
            {
                chosen = _buttons[i];
                break;
            }
        }
        _presses[chosen.Object.Name] = PressesOf(chosen) + 1;
        return chosen;
    }

    private int PressesOf(UIButton button) => _presses.TryGetValue(button.Object.Name, out int n) ? n : 0;

    private MonkeyEvent Finger(GameEngine engine, Vector2 screen)
    {
        int finger = _random.Next(1, Fingers + 1);
        if (!_fingerDown[finger])
        {
            // Half the fingers go to a shown button: the on-screen pedals and steering are held like this.
            if (_random.Next(2) == 0)
            {
                _buttons.Clear();
                ShownButtons.Collect(engine.Scenes.Active, _buttons);
                if (_buttons.Count > 0) return new MonkeyEvent(MonkeyEventKind.FingerDown, finger, OnButton(_buttons[_random.Next(_buttons.Count)]));
            }
            return new MonkeyEvent(MonkeyEventKind.FingerDown, finger, Anywhere(screen));
        }
        return _random.Next(3) == 0
            ? new MonkeyEvent(MonkeyEventKind.FingerMove, finger, Anywhere(screen))
            : new MonkeyEvent(MonkeyEventKind.FingerUp, finger, default);
    }

    private MonkeyEvent PressKey()
    {
        Key key;
        if (_bound.Count > 0 && _random.Next(100) < 80) key = _bound[_random.Next(_bound.Count)];
        else key = (Key)_random.Next(1, KeyNames.Count);
        if (_held.Contains(key) || _held.Count >= MaxHeldKeys) return new MonkeyEvent(MonkeyEventKind.KeyRelease, (int)_held[_random.Next(_held.Count)], default);
        return new MonkeyEvent(MonkeyEventKind.KeyPress, (int)key, default);
    }

    private MonkeyEvent Stick()
    {
        int axis = _random.Next(2);
        int r = _random.Next(10);
        float value = r < 3 ? 0f : r < 6 ? (_random.Next(2) == 0 ? -1f : 1f) : (float)(_random.NextDouble() * 2.0 - 1.0);
        return new MonkeyEvent(MonkeyEventKind.Stick, axis, new Vector2(value, 0f));
    }

    private void Feed(InputState input, in MonkeyEvent e)
    {
        switch (e.Kind)
        {
            case MonkeyEventKind.PressButton or MonkeyEventKind.PressAnywhere:
                input.SetMousePosition(e.Value);
                input.PressMouseButton(0);
                _mouseDown = true;
                break;
            case MonkeyEventKind.Drag:
                input.SetMousePosition(e.Value);
                break;
            case MonkeyEventKind.Release:
                input.ReleaseMouseButton(0);
                _mouseDown = false;
                break;
            case MonkeyEventKind.FingerDown:
                input.BeginTouch(e.Code, e.Value);
                _fingerDown[e.Code] = true;
                break;
            case MonkeyEventKind.FingerMove:
                input.MoveTouch(e.Code, e.Value);
                break;
            case MonkeyEventKind.FingerUp:
                input.EndTouch(e.Code);
                _fingerDown[e.Code] = false;
                break;
            case MonkeyEventKind.KeyPress:
                input.PressKey((Key)e.Code);
                _held.Add((Key)e.Code);
                break;
            case MonkeyEventKind.KeyRelease:
                input.ReleaseKey((Key)e.Code);
                _held.Remove((Key)e.Code);
                break;
            case MonkeyEventKind.Stick:
                input.SetAxis(e.Code == 0 ? "Horizontal" : "Vertical", e.Value.X);
                break;
            case MonkeyEventKind.Scroll:
                input.AddMouseScroll(e.Value.X);
                break;
        }
    }

    /// <summary>A point well inside the button, not always its centre.</summary>
    private Vector2 OnButton(UIButton button)
    {
        var fraction = new Vector2(0.25f + 0.5f * (float)_random.NextDouble(), 0.25f + 0.5f * (float)_random.NextDouble());
        return button.Rect!.ScreenPoint(fraction);
    }

    private Vector2 Anywhere(Vector2 screen) =>
        new(MathF.Floor((float)_random.NextDouble() * screen.X), MathF.Floor((float)_random.NextDouble() * screen.Y));

    private static Vector2 ScreenSize(GameEngine engine) => ShownButtons.ScreenSize(engine.Scenes.Active);

    private void AddBound(Key key)
    {
        if (key != Key.None && !_bound.Contains(key)) _bound.Add(key);
    }
}
