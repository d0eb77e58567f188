using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.UI;

/// <summary>The keyboard focus of a scene's UI: which button it is on and whether it is shown.</summary>
public static class UIFocus
{
    /// <summary>The focused button, or none.</summary>
    public static UIButton? Current(Scene scene) => scene.Ui.Focused;

    /// <summary>True while the focus is drawn: from the first navigation key until the mouse moves.</summary>
    public static bool IsVisible(Scene scene) => scene.Ui.FocusVisible && scene.Ui.Focused != null;

    /// <summary>Puts the focus on a button (shown at once, as after a navigation key).</summary>
    public static void Set(UIButton button)
    {
        var ui = button.Scene.Ui;
        ui.FocusVisible = true;
        FocusNavigator.Move(ui, button);
    }
}
