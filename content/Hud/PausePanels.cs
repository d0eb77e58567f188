/*
 * Builds two inactive overlays under one canvas, the pause menu and the settings panel it leads
 * to, and hands their roots, pop tweens and switch icons to the LevelManager. Nothing here shows a
 * panel: the buttons call LevelManager methods, and the fields filled in here give the manager its
 * hold on the objects. Each builder switches its root off as its last step, when its children and
 * wiring are complete.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.Game.Theme;
using Kerbside.Content.Texts;
using Kerbside.Game.Services;

namespace Kerbside.Content.Hud;

/// <summary>The pause menu and the settings panel it opens: music, sound and vibration switches and the steering style.</summary>
public static class PausePanels
{
    /// <param name="openSettingsPage">Opens the full settings page (video, audio, controls, game) over the panel.</param>
    public static void Build(SceneObject canvas, LevelManager lm, Action? openSettingsPage = null)
    {
        BuildPause(canvas, lm);
        BuildSettings(canvas, lm, openSettingsPage);
    }

    private static void BuildPause(SceneObject canvas, LevelManager lm)
    {
        var root = UIBuild.Fill(canvas, "Pause menu").Object;
        root.AddComponent(new UIImage { Color = HudStyle.Dim });
        var panel = UIBuild.Panel(root, "Panel", UIAnchor.Center, new Vector2(420f, 440f));
        var p = panel.Object;
        var title = UIBuild.Label(p, "Title", "PAUSED", UIAnchor.Top, new Vector2(380f, 80f), new Vector2(0f, 8f), 44f, TextAlignment.Center, UIPalette.Text).Localized(TextTable.Gameplay);
        title.Bold = true;

        // The four buttons step down by 82, their height of 66 plus a gap of 16; the last runs
        // from 346 to 412, inside the panel's 440. Another button would need a taller panel.
        var size = new Vector2(300f, 66f);
        var resume = UIBuild.Button(p, "Resume", "RESUME", UIAnchor.Top, size, new Vector2(0f, 100f), lm.ResumeMenu).Localized(TextTable.Gameplay);
        root.AddComponent(new UIFocusGroup { DefaultButton = resume });
        UIBuild.Button(p, "Retry", "RETRY", UIAnchor.Top, size, new Vector2(0f, 182f), lm.RetryLev, UIPalette.Secondary, UIPalette.White).Localized(TextTable.Gameplay);
        UIBuild.Button(p, "Settings", "SETTINGS", UIAnchor.Top, size, new Vector2(0f, 264f), lm.OptionMenu, UIPalette.PanelInset, UIPalette.Text).Localized(TextTable.Gameplay);
        UIBuild.Button(p, "Home", "HOME", UIAnchor.Top, size, new Vector2(0f, 346f), lm.BacktoHome, UIPalette.PanelInset, UIPalette.Text).Localized(TextTable.Gameplay);

        // The tween is made on the panel's rectangle, not on the root's, so the dimming behind it
        // takes no part in the pop.
        lm.pauseAnim = [UIBuild.PopTween(panel.Object.GetComponent<UIRect>()!)];
        lm.pauseMenuObj = root;
        root.SetActive(false);
    }

    /// <summary>
    /// The switch rows must come before the StoredSwitchIcons component, which is handed
    /// lm.VibrationON and lm.VibrationOFF as they stand at that moment. That component sits on the
    /// canvas, so switching this panel's root off does not switch it off too.
    /// </summary>
    private static void BuildSettings(SceneObject canvas, LevelManager lm, Action? openSettingsPage)
    {
        var root = UIBuild.Fill(canvas, "Settings").Object;
        root.AddComponent(new UIImage { Color = HudStyle.Dim });
        root.AddComponent<UIFocusGroup>();
        // Opaque, so the pause menu underneath does not show through.
        var panel = UIBuild.Panel(root, "Panel", UIAnchor.Center, new Vector2(520f, openSettingsPage != null ? 620f : 556f), default, UIPalette.Panel.WithAlpha(1f));
        var p = panel.Object;
        var title = UIBuild.Label(p, "Title", "SETTINGS", UIAnchor.Top, new Vector2(400f, 80f), new Vector2(0f, 8f), 40f, TextAlignment.Center, UIPalette.Text).Localized(TextTable.Gameplay);
        title.Bold = true;
        var skin = UIBuild.SkinOf(p);
        // Close calls the same lm.OptionMenu as the pause menu's Settings button, so that one
        // method has to serve both ways.
        UIBuild.IconButton(p, "Close", UIIcon.Close, UIAnchor.TopRight, 52f, new Vector2(-18f, 18f), lm.OptionMenu, UIPalette.PanelInset);

        (lm.MusicON, lm.MusicOFF) = SettingsRows.SwitchRow(p, TextTable.Gameplay, "Music", skin.Icon(UIIcon.Music), 100f, lm.gameSoundToOFF, lm.gameSoundToON);
        (lm.vehicleON, lm.vehicleOFF) = SettingsRows.SwitchRow(p, TextTable.Gameplay, "Sound", skin.Icon(UIIcon.Sound), 186f, lm.vehicleSoundToOFF, lm.vehicleSoundToON);
        (lm.VibrationON, lm.VibrationOFF) = SettingsRows.SwitchRow(p, TextTable.Gameplay, "Vibration", HudSprites.Vibration, 272f, lm.VibrationToOFF, lm.VibrationToON);
        (lm.wheelSteer, lm.ArrowSteer) = SettingsRows.SteeringRow(p, TextTable.Gameplay, skin.Icon(UIIcon.Steering), 358f, lm.ControllMenu);
        // Rows step by 86 from 100, which puts this fifth one at 100 + 4 * 86 = 444. Unlike the
        // rows above, it leaves nothing on the level controller.
        SettingsRows.LanguageRow(p, TextTable.Gameplay, skin.Icon(UIIcon.Globe), 444f);
        // The extra button runs from 534 to 588, which fits only the panel height of 620; with no
        // page to open, the panel is 556 high and the button is left out.
        if (openSettingsPage != null)
        {
            UIBuild.Button(p, "All settings", "ALL SETTINGS", UIAnchor.Top, new Vector2(300f, 54f), new Vector2(0f, 534f), openSettingsPage,
                UIPalette.Secondary, UIPalette.White).Localized(TextTable.Gameplay);
        }
        // The level controller leaves the vibration icons as the scene has them; the scene shows the stored setting.
        canvas.AddComponent(new StoredSwitchIcons { key = PrefKeys.vibration, onIcon = lm.VibrationON, offIcon = lm.VibrationOFF });

        lm.SettingAnim = [UIBuild.PopTween(panel.Object.GetComponent<UIRect>()!)];
        lm.SettingMenuObj = root;
        root.SetActive(false);
    }
}
