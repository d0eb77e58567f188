using System.Numerics;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;

namespace Kerbside.Content.Hud;

/// <summary>
/// The rear-view mirror of the bonnet and cabin views, at the top of the screen under the trip read-outs (and under the
/// checkpoint strip while that shows); it shows no vehicle of the player's.
/// </summary>
public static class MirrorBuilder
{
    public static RearViewMirror Build(Scene scene, SceneObject hud, VehicleCamera chase, SceneObject? checkpointStrip)
    {
        var frame = UIBuild.Panel(hud, "Rear View Mirror", UIAnchor.Top, new Vector2(372f, 112f), new Vector2(0f, 92f), new Color(0.05f, 0.05f, 0.06f, 0.95f));
        frame.BlocksPointer = false;
        var picture = UIBuild.Image(frame.Object, "Picture", null, UIAnchor.Center, new Vector2(356f, 96f));
        picture.BlocksPointer = false;
        var mirror = scene.Create("Rear View Mirror");
        mirror.AddComponent(new MirrorScript { ReflectLayers = ~((1 << GameplayLayers.Vehicles) | (1 << GameplayLayers.MapOnly)) });
        return mirror.AddComponent(new RearViewMirror { chase = chase, image = picture, frame = frame.Object, under = checkpointStrip?.GetComponent<UIRect>() });
    }
}
