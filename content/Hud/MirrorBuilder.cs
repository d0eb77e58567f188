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
/// checkpoint strip while that shows); it shows no vehicle of the player's, but the glow of its own brake and reverse
/// lamps lights the picture's foot.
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
        var view = mirror.AddComponent(new RearViewMirror { chase = chase, image = picture, frame = frame.Object, under = checkpointStrip?.GetComponent<UIRect>() });
        var glow = FadeUpwards();
        mirror.AddComponent(new MirrorLampGlow
        {
            mirror = view,
            brakeGlow = Glow(picture, "Brake Lamp Glow", glow, new Color(1f, 0.08f, 0.04f, 0f)),
            reverseGlow = Glow(picture, "Reverse Lamp Glow", glow, new Color(1f, 1f, 0.94f, 0f)),
        });
        return view;
    }

    /// <summary>A glow over the lower half of the mirror's picture, dark until the lamps light.</summary>
    private static UIImage Glow(UIImage picture, string name, Sprite fade, Color color)
    {
        var glow = UIBuild.Image(picture.Object, name, fade, UIAnchor.Bottom, new Vector2(356f, 56f), default, color);
        glow.BlocksPointer = false;
        return glow;
    }

    /// <summary>White fading to clear towards the top: strongest at the foot of the picture, nearest the car.</summary>
    private static Sprite FadeUpwards()
    {
        const int height = 32;
        var pixels = new byte[height * 4];
        for (int y = 0; y < height; y++)
        {
            float t = (float)y / (height - 1);
            pixels[y * 4] = pixels[y * 4 + 1] = pixels[y * 4 + 2] = 255;
            pixels[y * 4 + 3] = (byte)MathF.Round(255f * t * t);
        }
        return new Sprite("mirror lamp glow", 1, height, pixels);
    }
}
