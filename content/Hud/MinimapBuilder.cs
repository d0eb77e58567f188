using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;
using Kerbside.Game.Theme;

namespace Kerbside.Content.Hud;

/// <summary>
/// The HUD's minimap: a round map at the top right that follows the player's vehicle and turns with its heading,
/// with the player's arrow pointing up in its middle.
/// </summary>
public static class MinimapBuilder
{
    public static SceneObject Build(Scene scene, SceneObject hud, LevelManager lm)
    {
        var skin = UIBuild.SkinOf(hud);
        var frame = UIBuild.Image(hud, "Minimap", skin.Circle, UIAnchor.TopRight, new Vector2(196f, 196f), new Vector2(-18f, 100f), HudStyle.Glass);
        frame.Round = true;
        frame.BlocksPointer = false;
        var map = UIBuild.Image(frame.Object, "Map", null, UIAnchor.Center, new Vector2(180f, 180f));
        map.Round = true;
        map.BlocksPointer = false;
        // The follower carries a rig whose corner holds the map's camera, so the camera stands over the vehicle;
        // the display keeps the camera's height and looks straight down.
        var rig = scene.Create("Minimap Rig");
        var mapCamera = rig.AddChild("Minimap Camera", new Vector3(-MinimapSR.Offset, 0f, -MinimapSR.Offset));
        var follower = rig.AddComponent(new MinimapSR { minimapUIObj = map.Object.GetComponent<UIRect>() });
        var display = map.Object.AddComponent(new MinimapDisplay { Image = map, Height = 160f, CameraObject = mapCamera, FollowTarget = false });
        map.Object.AddComponent(new MinimapPlayerTarget { display = display, follower = follower });
        UIBuild.Icon(frame.Object, "Player", UIIcon.Arrow, UIAnchor.Center, 22f, default, UIPalette.Accent);
        lm.MinimapObj = frame.Object;
        return frame.Object;
    }
}
