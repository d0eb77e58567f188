using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Settings;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;

namespace Kerbside.Game.Settings;

/// <summary>
/// The settings page: one tab shown at a time, its read-outs written again whenever a setting or the language
/// changes, and the "press a key" capture for a binding (Escape cancels it, Delete empties the slot). The back
/// key closes the page; while it is open or in the frame it closed the scene's own back key does nothing.
/// </summary>
public sealed class SettingsPage : Component
{
    private static int _openPages;
    private static long _closedAtFrame = -1;

    public SceneObject[] tabs = [];
    public UIButton?[] tabButtons = [];
    public UIFocusGroup? focusGroup;
    public UIText? captureText;
    public int textScene;

    /// <summary>What writes the read-outs again (values, conflict marks).</summary>
    public readonly List<Action> refreshers = new();

    /// <summary>Shows the values again on the next frame, for a row whose value lives outside the player settings.</summary>
    public void ShowValuesAgain() => _version = -1;

    private int _version = -1, _textVersion = -1, _tab;
    private (InputAction Action, int Slot)? _capture;
    private long _captureEndedAt = -1;
    private bool _escapeSpent;

    public int Tab => _tab;

    /// <summary>The binding slot waiting for a key, if any.</summary>
    public (InputAction Action, int Slot)? Capturing => _capture;

    /// <summary>True while a settings page is open, and in the frame one closed (the back key that closed it is spent).</summary>
    public static bool TakesBackKey(long frame) => _openPages > 0 || _closedAtFrame == frame;

    public void Open(int tab = 0)
    {
        Object.SetActive(true);
        ShowTab(tab);
    }

    public void Close()
    {
        _capture = null;
        Object.SetActive(false);
        _closedAtFrame = Engine.Clock.FrameCount;
    }

    protected override void OnEnable() => _openPages++;

    protected override void OnDisable() => _openPages--;

    public void ShowTab(int tab)
    {
        _tab = Math.Clamp(tab, 0, tabs.Length - 1);
        for (int i = 0; i < tabs.Length; i++) tabs[i].SetActive(i == _tab);
        for (int i = 0; i < tabButtons.Length; i++)
        {
            if (tabButtons[i] is { } b && b.TargetGraphic is { } g) g.Color = i == _tab ? Theme.UIPalette.Accent : Theme.UIPalette.PanelInset;
        }
        _version = -1;
    }

    /// <summary>Waits for the next key (a keyboard slot) or pad button (a pad slot) for an action.</summary>
    public void Capture(InputAction action, int slot)
    {
        _capture = (action, slot);
        if (focusGroup != null) focusGroup.Enabled = false;
        _version = -1;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (_capture == null && focusGroup is { Enabled: false } group && Engine.Clock.FrameCount > _captureEndedAt) group.Enabled = true;
        if (_capture is { } c)
        {
            if (input.GetKeyDown(Key.Escape))
            {
                EndCapture();
                _escapeSpent = true;
            }
            else if (input.GetKeyDown(Key.Delete)) Bind(c.Action, c.Slot, Key.None);
            else if (PressedKey(input, InputBinding.IsPadSlot(c.Slot)) is Key key) Bind(c.Action, c.Slot, key);
        }
        else if (input.GetKeyUp(Key.Escape) && _escapeSpent) _escapeSpent = false;
        else if (input.GetKeyUp(Key.Escape) || input.GetKeyDown(Key.GamepadB))
        {
            Close();
            return;
        }
        var settings = Engine.PlayerSettings;
        if (settings.Version == _version && CommonConst.Instance.TextVersion == _textVersion) return;
        _version = settings.Version;
        _textVersion = CommonConst.Instance.TextVersion;
        foreach (var refresh in refreshers) refresh();
        if (captureText != null)
        {
            captureText.Object.SetActive(_capture != null);
            if (_capture is { } cap) captureText.Text = Loc(InputBinding.IsPadSlot(cap.Slot) ? "Press a pad button (Escape cancels)" : "Press a key (Escape cancels)");
        }
    }

    public string Loc(string name) => JsonDataManager.Instance.LocalizeOr(name, textScene);

    private static Key? PressedKey(InputState input, bool pad)
    {
        for (int k = 1; k < KeyNames.Count; k++)
        {
            var key = (Key)k;
            if (key == Key.Escape || InputBinding.IsPadKey(key) != pad) continue;
            if (input.GetKeyDown(key)) return key;
        }
        return null;
    }

    private void Bind(InputAction action, int slot, Key key)
    {
        var controls = Engine.PlayerSettings.Controls;
        var json = ControlSettings.BindingsJson(a => a == action ? controls[a].With(slot, key) : controls[a]);
        Engine.PlayerSettings.Set(ControlSettings.Section, ControlSettings.BindingsKey, json);
        EndCapture();
    }

    private void EndCapture()
    {
        _capture = null;
        _version = -1;
        // The key that ended the capture must not also move the focus or click: the focus listens from the next frame.
        _captureEndedAt = Engine.Clock.FrameCount;
    }
}
