using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Content.Texts;
using Kerbside.Game.Level;
using Kerbside.Game.Theme;
using Kerbside.Game.Services;

namespace Kerbside.Content.Hud;

/// <summary>The loading screen shown while the next scene is built in the background, with a progress bar.</summary>
public static class LoadingScreenBuilder
{
    public static readonly Color Background = UIPalette.Hex(0x101A26FF);

    /// <summary>
    /// Builds the screen (inactive) under a canvas object; wires it to the level controller when one is given. Its
    /// texts are listed in the text table under <paramref name="textScene"/>, the scene that shows it.
    /// </summary>
    public static SceneObject Build(SceneObject canvas, LevelManager? level = null, string tip = "Tip: three stars need ten seconds left on the clock.",
        int textScene = TextTable.FrontEnd)
    {
        var root = UIBuild.Fill(canvas, "Loading").Object;
        var back = UIBuild.Image(root, "Background", null, UIAnchor.Center, new Vector2(4000f, 4000f), default, Background);
        back.BlocksPointer = true;

        var parts = UIBuild.Fill(root, "Progress Parts").Object;
        UIBuild.Icon(parts, "Car", UIIcon.Car, UIAnchor.Center, 120f, new Vector2(0f, -120f), UIPalette.Accent);

        var title = UIBuild.Label(parts, "Title", "LOADING", UIAnchor.Center, new Vector2(600f, 60f), new Vector2(0f, -20f), 44f).Localized(textScene);
        title.Bold = true;
        var fill = UIBuild.Bar(parts, "Progress", UIAnchor.Center, new Vector2(560f, 30f), new Vector2(0f, 50f), UIPalette.Accent, 0f);
        var percent = UIBuild.Label(parts, "Percent", "0%", UIAnchor.Center, new Vector2(200f, 34f), new Vector2(0f, 92f), 24f, TextAlignment.Center, UIPalette.TextMuted);
        UIBuild.Label(parts, "Tip", tip, UIAnchor.Bottom, new Vector2(900f, 40f), new Vector2(0f, -48f), 22f, TextAlignment.Center, UIPalette.TextMuted).Localized(textScene);

        var bar = root.AddComponent(new LoadingBar { fill = fill, percent = percent, progressParts = parts });
        BuildErrorPanel(root, bar, textScene);
        root.SetActive(false);
        if (level != null) level.loadingObj = root;
        return root;
    }

    /// <summary>Builds the screen on a root canvas of its own, so that it can stay up over the next scene while that scene starts.</summary>
    public static SceneObject BuildOnOwnCanvas(Scene scene, int sortOrder, LevelManager? level = null, int textScene = TextTable.FrontEnd)
    {
        var canvas = GameSkin.Canvas(scene, "Loading canvas", sortOrder).Object;
        var root = Build(canvas, level, textScene: textScene);
        root.GetComponent<LoadingBar>()!.cover = canvas;
        return root;
    }

    /// <summary>What shows instead of the bar when the scene cannot be built: the reason, and a way back.</summary>
    private static void BuildErrorPanel(SceneObject root, LoadingBar bar, int textScene)
    {
        var panel = UIBuild.Panel(root, "Error", UIAnchor.Center, new Vector2(900f, 380f), default, UIPalette.Panel);
        var o = panel.Object;
        UIBuild.Icon(o, "Icon", UIIcon.Close, UIAnchor.Top, 56f, new Vector2(0f, 26f), UIPalette.Danger);
        var title = UIBuild.Label(o, "Title", "THE LEVEL COULD NOT BE LOADED", UIAnchor.Top, new Vector2(840f, 50f), new Vector2(0f, 92f), 34f).Localized(textScene);
        title.Bold = true;
        bar.errorText = UIBuild.Label(o, "Reason", "", UIAnchor.Top, new Vector2(820f, 150f), new Vector2(0f, 150f), 22f, TextAlignment.Center, UIPalette.Text);
        UIBuild.Button(o, "Back", "BACK", UIAnchor.Bottom, new Vector2(260f, 64f), new Vector2(0f, -26f), bar.Back).Localized(textScene);
        bar.errorPanel = o;
        o.SetActive(false);
    }
}
