/*
 * Builds two help panels from one template, one for the Arrival mode and one for the Checkpoint
 * mode. Each is left inactive and stored in the level controller together with its own tick mark.
 * The controller's methods handle the start and reminder buttons, so the panels keep no state of
 * their own beyond what is shown.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Theme;
using Kerbside.Content.Texts;
using Kerbside.Game.Services;

namespace Kerbside.Content.Hud;

/// <summary>The help panels of Arrival and Checkpoint: what to do, a start button and a do-not-show-again switch.</summary>
public static class HelpPanels
{
    /// <summary>
    /// Both reminder buttons call the same lm.OFFReminder, yet each panel has its own tick, so both
    /// tick fields must be set.
    /// </summary>
    public static void Build(SceneObject canvas, LevelManager lm)
    {
        lm.ArrivalHelp = Panel(canvas, lm, "Arrival help", "ARRIVAL",
            "Drive to the finish before the clock runs out.\nThe sooner you arrive, the more stars you earn.",
            UIIcon.Pin, out var arrivalTick);
        lm.ArrowObjARR = arrivalTick;
        lm.CheckPTHelp = Panel(canvas, lm, "Checkpoint help", "CHECKPOINTS",
            "Pass every checkpoint in order, then reach the finish\nbefore the clock runs out.",
            UIIcon.Check, out var checkpointTick);
        lm.ArrowObjCK = checkpointTick;
    }

    /// <summary>
    /// Returns the inactive root and passes the tick out separately, since it lies deep inside the
    /// reminder button and the controller needs it directly.
    /// </summary>
    private static SceneObject Panel(SceneObject canvas, LevelManager lm, string name, string title, string body, UIIcon icon, out SceneObject tick)
    {
        var root = UIBuild.Fill(canvas, name).Object;
        // The dimming image is on the root itself, so it fills the canvas and holds back presses
        // meant for the controls behind.
        var dim = root.AddComponent(new UIImage { Color = HudStyle.Dim });
        dim.BlocksPointer = true;

        var panel = UIBuild.Panel(root, "Panel", UIAnchor.Center, new Vector2(620f, 380f));
        var p = panel.Object;
        UIBuild.Panel(p, "Header", UIAnchor.Top, new Vector2(620f, 78f), Vector2.Zero, UIPalette.PanelInset).BlocksPointer = false;
        UIBuild.Icon(p, "Icon", icon, UIAnchor.TopLeft, 40f, new Vector2(28f, 19f), UIPalette.Accent);
        var heading = UIBuild.Label(p, "Title", title, UIAnchor.Top, new Vector2(500f, 78f), Vector2.Zero, 38f, TextAlignment.Center, UIPalette.Text).Localized(TextTable.Gameplay);
        heading.Bold = true;
        UIBuild.Label(p, "Text", body, UIAnchor.Top, new Vector2(540f, 110f), new Vector2(0f, 100f), 24f, TextAlignment.Center, UIPalette.Text).Localized(TextTable.Gameplay);

        // Raised by 104 to clear the start button, which covers 24 to 88 above the card's bottom
        // edge, leaving a gap of 16.
        var reminder = UIBuild.Button(p, "Reminder", "", UIAnchor.Bottom, new Vector2(300f, 44f), new Vector2(0f, -104f), lm.OFFReminder, UIPalette.PanelInset);
        var r = reminder.Object;
        var box = UIBuild.Image(r, "Box", UIBuild.SkinOf(r).Button, UIAnchor.Left, new Vector2(30f), new Vector2(10f, 0f), new Color(1f, 1f, 1f, 0.15f));
        // The box lies over the button and must let presses through to it.
        box.BlocksPointer = false;
        var check = UIBuild.Icon(box.Object, "Tick", UIIcon.Check, UIAnchor.Center, 24f, default, UIPalette.Accent);
        // Starts unticked; showing it is left to the holder of the out parameter.
        check.Object.SetActive(false);
        tick = check.Object;
        UIBuild.Label(r, "Caption", "Don't show this again", UIAnchor.Left, new Vector2(240f, 44f), new Vector2(52f, 0f), 20f, TextAlignment.Left, UIPalette.TextMuted).Localized(TextTable.Gameplay);

        var start = UIBuild.Button(p, "Start", "START", UIAnchor.Bottom, new Vector2(240f, 64f), new Vector2(0f, -24f), lm.ReadytoStartMenu).Localized(TextTable.Gameplay);
        root.AddComponent(new UIFocusGroup { DefaultButton = start });
        UIBuild.PopTween(panel.Object.GetComponent<UIRect>()!).PlayOnEnable = true;

        // Hidden until the controller shows it, which is also when the pop tween plays.
        root.SetActive(false);
        return root;
    }
}
