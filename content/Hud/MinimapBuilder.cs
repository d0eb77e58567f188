using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;
using Kerbside.Game.Theme;

namespace Kerbside.Content.Hud;

/// <summary>The HUD's minimap: a framed map at the top right that follows the player's vehicle, with the player's arrow.</summary>
public static class MinimapBuilder
{
    public static SceneObject Build(SceneObject hud, LevelManager lm)
    {
        var frame = UIBuild.Panel(hud, "Minimap", UIAnchor.TopRight, new Vector2(196f, 196f), new Vector2(-18f, 100f), HudStyle.Glass);
        frame.BlocksPointer = false;
        var map = UIBuild.Image(frame.Object, "Map", null, UIAnchor.Center, new Vector2(180f, 180f));
        map.BlocksPointer = false;
        var display = map.Object.AddComponent(new MinimapDisplay { Image = map, Height = 160f });
        map.Object.AddComponent(new MinimapPlayerTarget { display = display });
        UIBuild.Icon(frame.Object, "Player", UIIcon.Arrow, UIAnchor.Center, 22f, default, UIPalette.Accent);
        lm.MinimapObj = frame.Object;
        return frame.Object;
    }
}
