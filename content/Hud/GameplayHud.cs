using Kerbside.Content.Course;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.Level;
using Kerbside.Game.Theme;
using Kerbside.Content.Texts;

namespace Kerbside.Content.Hud;

/// <summary>
/// Builds the gameplay scene's UI — read-outs, minimap, rear-view mirror, checkpoint strip, driving controls, help, pause, results,
/// failed and loading panels — and fills the level controller's and the chase camera's widget fields.
/// </summary>
public static class GameplayHud
{
    /// <summary>Sort order of the menu canvas, above the HUD and the result panels.</summary>
    public const int MenuSortOrder = 10;

    /// <summary>Sort order of the loading screen's canvas: a level left from the pause menu loads over the menu.</summary>
    public const int LoadingSortOrder = MenuSortOrder + 20;

    public static GameplayHudParts Build(Scene scene, LevelManager lm, VehicleCamera camera, SceneObject? checkpointCourse)
    {
        var canvas = GameSkin.Canvas(scene, "HUD canvas");
        var hud = UIBuild.Fill(canvas.Object, "HUD").Object;
        var parts = new GameplayHudParts { Canvas = canvas, Hud = hud };
        HudReadouts.Build(hud, parts, lm, camera);
        // The pause menu and settings have a canvas of their own above everything else: the back key can open them
        // over the results panel. They are built before the controls, which read the stored steering style's icons.
        var menus = GameSkin.Canvas(scene, "Menu canvas", MenuSortOrder);
        var settingsPage = Settings.SettingsPageBuilder.Build(scene, TextTable.Gameplay);
        PausePanels.Build(menus.Object, lm, () => settingsPage.Open());
        DrivingControls.Build(hud, lm, camera);
        var panels = UIBuild.Fill(canvas.Object, "Panels").Object;
        HelpPanels.Build(panels, lm);
        MinimapBuilder.Build(scene, hud, lm);
        var banner = FinishZoneBuilder.BuildBanner(canvas.Object);
        var strip = CheckpointStripBuilder.BuildFor(hud, checkpointCourse);
        MirrorBuilder.Build(scene, hud, camera, strip);
        ResultsPanelBuilder.Build(canvas.Object, lm);
        FailedPanelBuilder.Build(canvas.Object, lm);
        LoadingScreenBuilder.BuildOnOwnCanvas(scene, LoadingSortOrder, lm, TextTable.Gameplay);
        parts.Finish = new FinishHud(banner, parts.ClockText, parts.FractionText, parts.BestTimeText);
        return parts;
    }
}
