using System.Numerics;
using Kerbside.Content.Hud;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Theme;
using Kerbside.Content.Texts;
using Kerbside.Game.Services;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>The front end (build index 0): a title card that picks a mode and starts a level, over a sunny street corner.</summary>
public static class FrontEndScene
{
    public const int BuildIndex = 0;

    public static void Register(GameEngine engine) => engine.Scenes.Register(BuildIndex, "front end", Build);

    public static void Build(Scene scene)
    {
        FrontEndBackdrop.Build(scene);
        var canvas = GameSkin.Canvas(scene, "Front End Canvas").Object;
        // Two cards keep the writing readable over the street behind.
        var card = UIPalette.Panel.WithAlpha(0.82f);
        UIBuild.Panel(canvas, "Title Card", UIAnchor.Top, new Vector2(760f, 176f), new Vector2(0f, 48f), card).BlocksPointer = false;
        UIBuild.Panel(canvas, "Menu Card", UIAnchor.Center, new Vector2(1010f, 262f), new Vector2(0f, 62f), card).BlocksPointer = false;

        var title = UIBuild.Label(canvas, "Title", "KERBSIDE", UIAnchor.Top, new Vector2(900f, 110f), new Vector2(0f, 70f), 96f, TextAlignment.Center, UIPalette.Accent).Localized(TextTable.FrontEnd);
        title.Bold = true;
        title.Shadow = true;
        UIBuild.Label(canvas, "Subtitle", "Drive the town. Beat the clock.", UIAnchor.Top, new Vector2(900f, 40f), new Vector2(0f, 180f), 28f, TextAlignment.Center, UIPalette.TextMuted).Localized(TextTable.FrontEnd);

        var menu = canvas.AddComponent<FrontEndMenu>();
        string[] names = ["ARRIVAL", "CHECKPOINT", "PARKING", "FREE DRIVE"];
        Action[] picks = [menu.ChooseArrival, menu.ChooseCheckpoint, menu.ChooseParking, menu.ChooseFreeMode];
        var chips = new UIImage?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var chip = UIBuild.Button(canvas, names[i], names[i], UIAnchor.Center, new Vector2(210f, 56f), new Vector2((i - 1.5f) * 230f, -20f),
                picks[i], UIPalette.PanelInset, UIPalette.Text).Localized(TextTable.FrontEnd);
            chips[i] = chip.Object.GetComponent<UIImage>();
        }
        menu.modeChips = chips;
        menu.levelText = UIBuild.Label(canvas, "Level", "Level 1", UIAnchor.Center, new Vector2(600f, 40f), new Vector2(0f, 46f), 26f, TextAlignment.Center, UIPalette.Text);
        var play = UIBuild.Button(canvas, "Play", "PLAY", UIAnchor.Center, new Vector2(300f, 84f), new Vector2(0f, 130f), menu.Play).Localized(TextTable.FrontEnd);
        play.Object.GetComponentInChildren<UIText>()!.FontSize = 40f;
        UIBuild.Icon(play.Object, "Icon", UIIcon.Play, UIAnchor.Left, 40f, new Vector2(24f, 0f), UIPalette.TextDark);

        SaveNoticeLabel.Build(canvas);
        // The language switch until the front end has a settings page of its own.
        var language = canvas.AddComponent<LanguageSwitch>();
        var languageButton = UIBuild.Button(canvas, "Language", "LanguageName", UIAnchor.TopRight, new Vector2(170f, 52f), new Vector2(-24f, 24f),
            language.Toggle, UIPalette.PanelInset, UIPalette.Text).Localized(TextTable.FrontEnd);
        UIBuild.Icon(languageButton.Object, "Icon", UIIcon.Globe, UIAnchor.Left, 28f, new Vector2(16f, 0f), UIPalette.Accent);
        ResultsPanelBuilder.LabelOf(languageButton).Stretch(48f, 0f, 10f, 0f);

        menu.loadingObj = LoadingScreenBuilder.Build(canvas);
        Ads.AdObjects.AddToFrontEnd(scene);
    }
}
