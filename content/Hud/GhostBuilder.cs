using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Replays;
using Kerbside.Game.Theme;

namespace Kerbside.Content.Hud;

/// <summary>The ghost car (its look is copied from the player's vehicle when a level starts) and its HUD read-out.</summary>
public static class GhostBuilder
{
    public static GhostCar Build(Scene scene, SceneObject hud)
    {
        var panel = UIBuild.Panel(hud, "Ghost Time", UIAnchor.Top, new Vector2(250f, 46f), new Vector2(0f, 146f), HudStyle.Glass);
        panel.BlocksPointer = false;
        var readout = UIBuild.Label(panel.Object, "Text", "", UIAnchor.Center, new Vector2(240f, 40f), default, 26f, TextAlignment.Center, UIPalette.Text);
        readout.Bold = true;
        var body = scene.Create("Ghost Car");
        return scene.Create("Ghost").AddComponent(new GhostCar { body = body, readout = readout, readoutPanel = panel.Object });
    }
}
