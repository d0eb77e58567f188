using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Camera;
using Kerbside.Game.Level;

namespace Kerbside.Content.Hud;

/// <summary>Builds the gameplay scene's UI and fills the level controller's and the chase camera's widget fields.</summary>
public static class GameplayHud
{
    public static GameplayHudParts Build(Scene scene, LevelManager lm, VehicleCamera camera)
    {
        var canvas = UIBuild.Canvas(scene, "HUD canvas");
        var hud = UIBuild.Fill(canvas.Object, "HUD").Object;
        var parts = new GameplayHudParts { Canvas = canvas, Hud = hud };
        HudReadouts.Build(hud, parts, lm, camera);
        // The settings panel's icons exist before the controls read the stored steering style.
        var panels = UIBuild.Fill(canvas.Object, "Panels").Object;
        PausePanels.Build(panels, lm);
        DrivingControls.Build(hud, lm, camera);
        HelpPanels.Build(panels, lm);
        return parts;
    }
}
