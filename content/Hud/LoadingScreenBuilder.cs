using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Theme;

namespace Kerbside.Content.Hud;

/// <summary>The loading screen shown while the next scene is built in the background, with a progress bar.</summary>
public static class LoadingScreenBuilder
{
    public static readonly Color Background = UIPalette.Hex(0x101A26FF);

    /// <summary>Builds the screen (inactive) under a canvas object; wires it to the level controller when one is given.</summary>
    public static SceneObject Build(SceneObject canvas, LevelManager? level = null, string tip = "Tip: three stars need ten seconds left on the clock.")
    {
        var root = UIBuild.Fill(canvas, "Loading").Object;
        var back = UIBuild.Image(root, "Background", null, UIAnchor.Center, new Vector2(4000f, 4000f), default, Background);
        back.BlocksPointer = true;

        UIBuild.Icon(root, "Car", UIIcon.Car, UIAnchor.Center, 120f, new Vector2(0f, -120f), UIPalette.Accent);

        var title = UIBuild.Label(root, "Title", "LOADING", UIAnchor.Center, new Vector2(600f, 60f), new Vector2(0f, -20f), 44f);
        title.Bold = true;
        var fill = UIBuild.Bar(root, "Progress", UIAnchor.Center, new Vector2(560f, 30f), new Vector2(0f, 50f), UIPalette.Accent, 0f);
        var percent = UIBuild.Label(root, "Percent", "0%", UIAnchor.Center, new Vector2(200f, 34f), new Vector2(0f, 92f), 24f, TextAlignment.Center, UIPalette.TextMuted);
        UIBuild.Label(root, "Tip", tip, UIAnchor.Bottom, new Vector2(900f, 40f), new Vector2(0f, -48f), 22f, TextAlignment.Center, UIPalette.TextMuted);

        root.AddComponent(new LoadingBar { fill = fill, percent = percent });
        root.SetActive(false);
        if (level != null) level.loadingObj = root;
        return root;
    }
}
