/*
 * Builds the title screen: a road backdrop, a title, four mode chips, a level label, a play button
 * and the loading screen, all on one canvas. Register gives Build to the engine's scene list under
 * index 0, and Build then fills the scene it is handed. The menu component is added before the
 * buttons because they take its methods as callbacks, and its fields are filled in as the widgets
 * they refer to are made.
 */
using System.Numerics;
using Kerbside.Content.Level;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Content.Scenes;

/// <summary>The front end (build index 0), for now a title card that picks a mode and starts a level.</summary>
public static class FrontEndScene
{
    public const int BuildIndex = 0;

    public static void Register(GameEngine engine) => engine.Scenes.Register(BuildIndex, "front end", Build);

    public static void Build(Scene scene)
    {
        var canvas = UIBuild.Canvas(scene, "Front End Canvas").Object;
        var back = UIBuild.Image(canvas, "Background", null, UIAnchor.Center, new Vector2(4000f, 4000f), default, LoadingScreenBuilder.Background);
        back.BlocksPointer = false;
        var stripe = UIBuild.Image(canvas, "Road", null, UIAnchor.Center, new Vector2(4000f, 160f), new Vector2(0f, 250f), UIPalette.Hex(0x2A3440FF));
        stripe.BlocksPointer = false;
        // Seventeen dashes 150 apart run from x = -1200 to 1200; each is 70 wide, which leaves
        // gaps of 80.
        for (int i = -8; i <= 8; i++)
        {
            var dash = UIBuild.Image(canvas, "Dash", null, UIAnchor.Center, new Vector2(70f, 10f), new Vector2(i * 150f, 250f), UIPalette.Hex(0xE8E2C8FF));
            dash.BlocksPointer = false;
        }

        var title = UIBuild.Label(canvas, "Title", "KERBSIDE", UIAnchor.Top, new Vector2(900f, 110f), new Vector2(0f, 70f), 96f, TextAlignment.Center, UIPalette.Accent);
        title.Bold = true;
        title.Shadow = true;
        UIBuild.Label(canvas, "Subtitle", "Drive the town. Beat the clock.", UIAnchor.Top, new Vector2(900f, 40f), new Vector2(0f, 180f), 28f, TextAlignment.Center, UIPalette.TextMuted);

        var menu = canvas.AddComponent<FrontEndMenu>();
        string[] names = ["ARRIVAL", "CHECKPOINT", "PARKING", "FREE DRIVE"];
        // Paired with names by index, so both lists must keep the same order and length.
        Action[] picks = [menu.ChooseArrival, menu.ChooseCheckpoint, menu.ChooseParking, menu.ChooseFreeMode];
        var chips = new UIImage?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // The 1.5 centres four chips, at x = -345, -115, 115 and 345; another number of modes
            // needs (count - 1) / 2 here.
            var chip = UIBuild.Button(canvas, names[i], names[i], UIAnchor.Center, new Vector2(210f, 56f), new Vector2((i - 1.5f) * 230f, -20f),
                picks[i], UIPalette.PanelInset, UIPalette.Text);
            chips[i] = chip.Object.GetComponent<UIImage>();
        }
        menu.modeChips = chips;
        menu.levelText = UIBuild.Label(canvas, "Level", "Level 1", UIAnchor.Center, new Vector2(600f, 40f), new Vector2(0f, 46f), 26f, TextAlignment.Center, UIPalette.Text);
        var play = UIBuild.Button(canvas, "Play", "PLAY", UIAnchor.Center, new Vector2(300f, 84f), new Vector2(0f, 130f), menu.Play);
        play.Object.GetComponentInChildren<UIText>()!.FontSize = 40f;
        UIBuild.Icon(play.Object, "Icon", UIIcon.Play, UIAnchor.Left, 40f, new Vector2(24f, 0f), UIPalette.TextDark);

        menu.loadingObj = LoadingScreenBuilder.Build(canvas);
    }
}
