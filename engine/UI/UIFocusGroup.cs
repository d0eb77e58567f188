using Kerbside.Engine.Objects;

namespace Kerbside.Engine.UI;

/// <summary>
/// Marks a panel whose buttons the keyboard and the gamepad can walk: arrows, the pad's cross or Tab move a visible
/// focus between the buttons that are shown and not covered, Enter or the pad's A button presses the focused one.
/// Buttons outside every active group are left to the pointer, so a driving HUD never steals the arrow keys.
/// </summary>
public sealed class UIFocusGroup : Component
{
    private UISceneState? _registeredIn;

    /// <summary>The buttons focused first when the group's buttons are walked to, the first that can take it; else the top-left one.</summary>
    public UIButton?[] DefaultButtons { get; set; } = [];

    /// <summary>A single default button.</summary>
    public UIButton? DefaultButton
    {
        get => DefaultButtons.Length > 0 ? DefaultButtons[0] : null;
        set => DefaultButtons = [value];
    }

    protected internal override void OnEnable()
    {
        var ui = Scene.Ui;
        if (_registeredIn == ui) return;
        Unregister();
        ui.FocusGroups.Add(this);
        _registeredIn = ui;
    }

    protected internal override void OnDisable() => Unregister();

    protected internal override void OnDestroy() => Unregister();

    private void Unregister()
    {
        _registeredIn?.FocusGroups.Remove(this);
        _registeredIn = null;
    }
}
