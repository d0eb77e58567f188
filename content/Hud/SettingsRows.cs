using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;
using Kerbside.Game.Theme;

namespace Kerbside.Content.Hud;

/// <summary>The rows of a settings panel, shared by the level's settings and the front end's: switches, the steering style, the language; labels from text table <c>table</c>.</summary>
public static class SettingsRows
{
    /// <summary>A labelled row with an on and an off button in the same place; pressing the shown one switches.</summary>
    public static (SceneObject On, SceneObject Off) SwitchRow(SceneObject panel, int table, string label, Sprite icon, float y, Action turnOff, Action turnOn)
    {
        var row = Row(panel, table, label, icon, y);
        var on = UIBuild.Button(row, "On", "ON", UIAnchor.Right, new Vector2(130f, 54f), Vector2.Zero, turnOff, HudStyle.On, UIPalette.White).Localized(table).Object;
        var off = UIBuild.Button(row, "Off", "OFF", UIAnchor.Right, new Vector2(130f, 54f), Vector2.Zero, turnOn, HudStyle.Off, UIPalette.Text).Localized(table).Object;
        off.SetActive(false);
        return (on, off);
    }

    public static (SceneObject Wheel, SceneObject Arrows) SteeringRow(SceneObject panel, int table, Sprite icon, float y, Action toggle)
    {
        var row = Row(panel, table, "Steering", icon, y);
        var wheel = UIBuild.Button(row, "Wheel", "WHEEL", UIAnchor.Right, new Vector2(150f, 54f), Vector2.Zero, toggle, UIPalette.Secondary, UIPalette.White).Localized(table).Object;
        var arrows = UIBuild.Button(row, "Arrows", "ARROWS", UIAnchor.Right, new Vector2(150f, 54f), Vector2.Zero, toggle, UIPalette.Secondary, UIPalette.White).Localized(table).Object;
        wheel.SetActive(false);
        return (wheel, arrows);
    }

    /// <summary>The language row: its button shows the language in use and switches to the other one.</summary>
    public static void LanguageRow(SceneObject panel, int table, Sprite icon, float y)
    {
        var row = Row(panel, table, "Language", icon, y);
        var language = row.AddComponent<LanguageSwitch>();
        UIBuild.Button(row, "Language button", "LanguageName", UIAnchor.Right, new Vector2(150f, 54f), Vector2.Zero, language.Toggle,
            UIPalette.Secondary, UIPalette.White).Localized(table);
    }

    public static SceneObject Row(SceneObject panel, int table, string label, Sprite icon, float y)
    {
        var row = UIBuild.Rect(panel, label, UIAnchor.Top, new Vector2(440f, 64f), new Vector2(0f, y)).Object;
        UIBuild.Image(row, "Icon", icon, UIAnchor.Left, new Vector2(34f), Vector2.Zero, UIPalette.Accent).BlocksPointer = false;
        UIBuild.Label(row, "Label", label, UIAnchor.Left, new Vector2(220f, 64f), new Vector2(52f, 0f), 28f, TextAlignment.Left, UIPalette.Text).Localized(table);
        return row;
    }
}
