using Kerbside.Game.Theme;
using System.Numerics;
using Kerbside.Engine.Assets;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;

namespace Kerbside.Content.Ads;

/// <summary>
/// The advertising objects of the two scenes. The front end carries the video manager, the error text and the
/// start-up placement ("HomePage"); the gameplay scene carries the placement of every 30 seconds of play.
/// </summary>
public static class AdObjects
{
    public const int ErrorSortOrder = 800;

    /// <summary>Registers the "ADManager" template.</summary>
    public static void Register(GameEngine engine) =>
        engine.Resources.RegisterTemplate(ADManager.ResourceName, new ObjectTemplate(ADManager.ResourceName, BuildAdManager));

    /// <summary>The front end's video manager, error text and start-up placement.</summary>
    public static ErrorHandle AddToFrontEnd(Scene scene)
    {
        scene.Create(VideoManager.ObjectName).AddComponent<VideoManager>();
        scene.Create("Start-up Advert").AddComponent<AddADManager>();
        var canvas = UIBuild.Canvas(scene, "Error Canvas", ErrorSortOrder).Object;
        // Under the page headings, clear of the garage's card and paint colours.
        var text = UIBuild.Label(canvas, "Error Text", "", UIAnchor.Top, new Vector2(900f, 48f), new Vector2(0f, 124f), 30f, TextAlignment.Center, UIPalette.Danger);
        text.Bold = true;
        text.Shadow = true;
        return canvas.AddComponent(new ErrorHandle { errorText = text, scenceID = 0 });
    }

    /// <summary>The gameplay scene's placement of every 30 seconds of play.</summary>
    public static Add30AD AddToGameplay(Scene scene) => scene.Create("Play-time Advert").AddComponent<Add30AD>();

    private static SceneObject BuildAdManager()
    {
        var o = new SceneObject(ADManager.ResourceName);
        o.AddComponent<ADManager>();
        return o;
    }
}
