/*
 * Builds four overlays on the canvas, each from FrontEndStyle.Overlay, and stores the root and
 * tween of each in the MainMenu, which opens and closes them. Every overlay starts hidden and
 * names the button its keyboard focus starts from, except settings. The cash store also needs the
 * garage's CarSelect, so the garage page has to exist before it. Offer lays out one line of the
 * cash store and is shared by its four offers.
 */
using Kerbside.Game.Theme;
using System.Numerics;
using Kerbside.Content.Hud;
using Kerbside.Content.Texts;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Services;
using Kerbside.Game.State;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>The front end's overlays: settings, info (with the outside pages), the cash store and the exit confirmation.</summary>
public static class OverlayBuilder
{
    /// <param name="openSettingsPage">Opens the full settings page (video, audio, controls, game) over the overlay.</param>
    public static void BuildSettings(SceneObject canvas, MainMenu menu, Action? openSettingsPage = null)
    {
        // The card is 64 units taller when there is a full settings page to open, to make room for
        // the extra button: it starts at 534 and ends at 588 of 620. The close button calls
        // SettingMenu, the same method the home page's settings button calls.
        var (root, card, tween) = FrontEndStyle.Overlay(canvas, "Settings", "SETTINGS", new Vector2(540f, openSettingsPage != null ? 620f : 556f), menu.SettingMenu);
        var skin = UIBuild.SkinOf(canvas);
        const int table = TextTable.FrontEnd;
        (menu.MusicON, menu.MusicOFF) = SettingsRows.SwitchRow(card, table, "Music", skin.Icon(UIIcon.Music), 100f, menu.gameSoundToOFF, menu.gameSoundToON);
        (menu.vehicleON, menu.vehicleOFF) = SettingsRows.SwitchRow(card, table, "Sound", skin.Icon(UIIcon.Sound), 186f, menu.vehicleSoundToOFF, menu.vehicleSoundToON);
        (menu.VibrationON, menu.VibrationOFF) = SettingsRows.SwitchRow(card, table, "Vibration", HudSprites.Vibration, 272f, menu.VibrationToOFF, menu.VibrationToON);
        (menu.wheelSteer, menu.ArrowSteer) = SettingsRows.SteeringRow(card, table, skin.Icon(UIIcon.Steering), 358f, menu.ControllMenu);
        // The rows are 86 apart, from 100 to 444, and each is placed by a fixed number, so a row
        // put in between means moving those below it and the card's height.
        SettingsRows.LanguageRow(card, table, skin.Icon(UIIcon.Globe), 444f);
        if (openSettingsPage != null) FrontEndStyle.Secondary(card, "All settings", "ALL SETTINGS", UIAnchor.Top, new Vector2(300f, 54f), new Vector2(0f, 534f), openSettingsPage);
        // The menu restores the music and sound icons itself; the scene shows the stored vibration and steering.
        root.AddComponent(new StoredSwitchIcons { key = PrefKeys.vibration, onIcon = menu.VibrationON, offIcon = menu.VibrationOFF });
        // These components copy the icon references out of the menu now, so they must come after
        // the rows that set those fields.
        root.AddComponent(new StoredSteeringIcons { wheelIcon = menu.wheelSteer, arrowIcon = menu.ArrowSteer });
        menu.SettingMenuObj = root;
        menu.settingdAnim = [tween];
    }

    /// <summary>
    /// The info button on the home page and this overlay's close button call the same InfoMenu.
    /// </summary>
    public static void BuildInfo(SceneObject canvas, MainMenu menu)
    {
        var (root, card, tween) = FrontEndStyle.Overlay(canvas, "Info", "ABOUT KERBSIDE", new Vector2(700f, 520f), menu.InfoMenu);
        FrontEndStyle.Text(card, "Text",
            "Pick a vehicle in the garage, a mode and a level, and drive through town against the clock. More time left means more stars; every win pays coins and opens the next level.",
            UIAnchor.Top, new Vector2(620f, 150f), new Vector2(0f, 86f), 24f, TextAlignment.Center, UIPalette.Text);
        // Two columns centred at -155 and 155 with buttons 290 wide leave a gap of 20; the rows at
        // 260 and 332 leave 14.
        var size = new Vector2(290f, 58f);
        var first = FrontEndStyle.Quiet(card, "Privacy", "PRIVACY POLICY", UIAnchor.Top, size, new Vector2(-155f, 260f), menu.showPrivacyMenu);
        FrontEndStyle.Quiet(card, "More Games", "MORE GAMES", UIAnchor.Top, size, new Vector2(155f, 260f), menu.MoreApp);
        FrontEndStyle.Quiet(card, "Other Game", "OUR OTHER GAME", UIAnchor.Top, size, new Vector2(-155f, 332f), menu.GameAds1);
        FrontEndStyle.Secondary(card, "Cash Store", "CASH STORE", UIAnchor.Top, size, new Vector2(155f, 332f), menu.CashStoreShow);
        FrontEndStyle.Text(card, "Pages", "Outside pages open in your web browser.", UIAnchor.Bottom, new Vector2(620f, 30f), new Vector2(0f, -26f), 20f,
            TextAlignment.Center, UIPalette.TextMuted);
        root.GetComponent<UIFocusGroup>()!.DefaultButton = first;
        menu.InfomenuObj = root;
        menu.infoMenuAnim = tween;
    }

    /// <summary>
    /// Returns no coin label, unlike the pages: a CoinBalanceText on the root is given the label
    /// instead, so the caller has nothing to keep up to date.
    /// </summary>
    public static void BuildCashStore(SceneObject canvas, MainMenu menu, CarSelect garage)
    {
        var (root, card, tween) = FrontEndStyle.Overlay(canvas, "Cash Store", "CASH STORE", new Vector2(760f, 560f), menu.CashStoreHide);
        var name = UIBuild.Label(card, "Name", MainMenu.PlayerName, UIAnchor.TopLeft, new Vector2(160f, 40f), new Vector2(30f, 84f), 24f, TextAlignment.Left);
        menu.CashStoreTxt = name;
        UIBuild.Icon(card, "Coin Icon", UIIcon.Coin, UIAnchor.TopRight, 30f, new Vector2(-190f, 89f), UIPalette.Gold);
        var coins = UIBuild.Label(card, "Coins", "0", UIAnchor.TopRight, new Vector2(150f, 40f), new Vector2(-30f, 84f), 26f, TextAlignment.Left, UIPalette.Gold);
        coins.Bold = true;
        root.AddComponent(new CoinBalanceText { text = coins });

        // Only the first offer has no key and can be taken again and again. The other three pass
        // the preference key that marks their reward as paid. The rewards are caption text; the
        // coins are given by the methods called.
        var video = Offer(card, 0, "Watch a short video", "+8000 every time", "WATCH", garage.WatchVideo);
        Offer(card, 1, "Visit our video channel", "+1000 once", "OPEN", menu.showYoutubePage, PrefKeys.youtubeEarn);
        Offer(card, 2, "Follow our page", "+1000 once", "OPEN", menu.showFacebookPage, PrefKeys.FacebookEarn);
        Offer(card, 3, "Try our other game", "+5000 once", "OPEN", menu.InastallMyApp, PrefKeys.InstallEarn);
        FrontEndStyle.Text(card, "Note", "Coins are earned by playing: no real money is taken here.", UIAnchor.Bottom, new Vector2(680f, 30f), new Vector2(0f, -22f), 20f,
            TextAlignment.Center, UIPalette.TextMuted);
        root.GetComponent<UIFocusGroup>()!.DefaultButton = video;
        menu.CashStoreObj = root;
        menu.cashStoreAnim = [tween];
    }

    /// <summary>
    /// Asks before quitting. The close action is null, so there is no corner button and STAY is the
    /// way back.
    /// </summary>
    public static void BuildExit(SceneObject canvas, MainMenu menu)
    {
        var (root, card, tween) = FrontEndStyle.Overlay(canvas, "Exit", "LEAVE KERBSIDE?", new Vector2(560f, 280f), null);
        FrontEndStyle.Text(card, "Text", "Your progress is saved.", UIAnchor.Top, new Vector2(500f, 40f), new Vector2(0f, 96f), 24f, TextAlignment.Center, UIPalette.TextMuted);
        var stay = FrontEndStyle.Primary(card, "Stay", "STAY", UIAnchor.Bottom, new Vector2(220f, 64f), new Vector2(-125f, -28f), menu.cancelMenu);
        // Built directly because none of the FrontEndStyle buttons has the danger colour, so the
        // text table has to be attached here by hand.
        UIBuild.Button(card, "Quit", "QUIT", UIAnchor.Bottom, new Vector2(220f, 64f), new Vector2(125f, -28f), menu.quietgame, UIPalette.Danger, UIPalette.White).Localized(TextTable.FrontEnd);
        // Focus starts on STAY, so a hasty Enter does not quit the game.
        root.GetComponent<UIFocusGroup>()!.DefaultButton = stay;
        menu.ExitMenuObj = root;
        menu.exitAnim = tween;
    }

    /// <summary>
    /// Returns the line's button so that the caller can make it the default. An offer with a
    /// onceKey gets a reward label that changes once it is paid.
    /// </summary>
    private static UIButton Offer(SceneObject card, int row, string what, string reward, string action, Action press, string? onceKey = null)
    {
        // Row 3 starts at 140 + 3 * 86 = 398 and ends at 472, above the note, which starts at 560
        // - 22 - 30 = 508. A fifth line would end at 558 and run into it.
        float y = 140f + row * 86f;
        var line = UIBuild.Image(card, what, UIBuild.SkinOf(card).Button, UIAnchor.Top, new Vector2(690f, 74f), new Vector2(0f, y), UIPalette.PanelInset);
        line.BlocksPointer = false;
        FrontEndStyle.Text(line.Object, "What", what, UIAnchor.Left, new Vector2(330f, 40f), new Vector2(20f, 0f), 24f, TextAlignment.Left);
        if (onceKey == null) FrontEndStyle.Text(line.Object, "Reward", reward, UIAnchor.Left, new Vector2(180f, 40f), new Vector2(350f, 0f), 22f, TextAlignment.Left, UIPalette.Gold);
        else
        {
            // Starts empty because OneTimeRewardLabel supplies the text: the reward while the key
            // is unpaid, "paid" afterwards. A localized fixed label would not suit text that
            // changes.
            var gain = UIBuild.Label(line.Object, "Reward", "", UIAnchor.Left, new Vector2(180f, 40f), new Vector2(350f, 0f), 22f, TextAlignment.Left, UIPalette.Gold);
            line.Object.AddComponent(new OneTimeRewardLabel { key = onceKey, text = gain, unpaid = reward, paid = "paid" });
        }
        return FrontEndStyle.Secondary(line.Object, "Go", action, UIAnchor.Right, new Vector2(140f, 54f), new Vector2(-12f, 0f), press);
    }
}
