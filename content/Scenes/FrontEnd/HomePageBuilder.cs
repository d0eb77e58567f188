/*
 * Builds the home page and hands its objects to the MainMenu, whose methods do the work behind
 * each button. The caller gets the page and the coin label, the label still showing "0". Unlike
 * the garage and level pages, this one is left active when Build returns, so it is the page that
 * shows first unless the caller hides it.
 */
using Kerbside.Game.Theme;
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.FrontEnd;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>The home page: the title, the player card, PLAY (on to the garage), the cash store, and settings, info and quit.</summary>
public static class HomePageBuilder
{
    public static (SceneObject Page, UIText Coins) Build(SceneObject canvas, MainMenu menu)
    {
        var (page, tween) = FrontEndStyle.Page(canvas, "Home Page", new Vector2(0f, 40f));
        menu.MainMenuObj = page;
        // Both menu fields point at the same object, so hiding the page through one hides it for
        // the other as well.
        menu.homemenuObj = page;
        menu.homeAnim = [tween];

        var (name, coins) = FrontEndStyle.PlayerCard(page, new Vector2(24f, 24f));
        menu.HomeusernameTxt = name;

        var skin = UIBuild.SkinOf(canvas);
        // The three corner buttons are 64 wide and placed 76 apart (24, 100 and 176 from the right
        // edge), which leaves gaps of 12.
        UIBuild.IconButton(page, "Settings", UIIcon.Settings, UIAnchor.TopRight, 64f, new Vector2(-176f, 24f), menu.SettingMenu);
        UIBuild.IconButton(page, "Info", UIIcon.Pin, UIAnchor.TopRight, 64f, new Vector2(-100f, 24f), menu.InfoMenu);
        UIBuild.IconButton(page, "Quit", UIIcon.Close, UIAnchor.TopRight, 64f, new Vector2(-24f, 24f), menu.ExitMenu, UIPalette.Danger);

        var card = UIBuild.Panel(page, "Title Card", UIAnchor.Top, new Vector2(720f, 170f), new Vector2(0f, 112f), FrontEndStyle.Card);
        // The card is decoration, so it must not take pointer input.
        card.BlocksPointer = false;
        var title = FrontEndStyle.Text(card.Object, "Title", "KERBSIDE", UIAnchor.Top, new Vector2(680f, 100f), new Vector2(0f, 14f), 92f, TextAlignment.Center, UIPalette.Accent);
        title.Bold = true;
        title.Shadow = true;
        FrontEndStyle.Text(card.Object, "Subtitle", "Drive the town. Beat the clock.", UIAnchor.Top, new Vector2(680f, 40f), new Vector2(0f, 116f), 28f, TextAlignment.Center, skin.MutedTextColor);

        var play = FrontEndStyle.Primary(page, "Play", "PLAY", UIAnchor.Center, new Vector2(340f, 88f), new Vector2(0f, 92f), menu.HometoSelMenu);
        play.Object.GetComponentInChildren<UIText>()!.FontSize = 42f;
        UIBuild.Icon(play.Object, "Icon", UIIcon.Play, UIAnchor.Left, 42f, new Vector2(26f, 0f), UIPalette.TextDark);
        var store = FrontEndStyle.Secondary(page, "Cash Store", "CASH STORE", UIAnchor.Center, new Vector2(340f, 62f), new Vector2(0f, 186f), menu.CashStoreShow);
        UIBuild.Icon(store.Object, "Icon", UIIcon.Coin, UIAnchor.Left, 34f, new Vector2(22f, 0f), UIPalette.Gold);

        FrontEndStyle.Text(page, "Keys", "Arrows or Tab: move   Enter: choose   Esc: back", UIAnchor.Bottom, new Vector2(900f, 34f), new Vector2(0f, -18f),
            20f, TextAlignment.Center, skin.MutedTextColor).Shadow = true;
        // The focus group was added by FrontEndStyle.Page; PLAY becomes the button the keyboard
        // starts from.
        page.GetComponent<UIFocusGroup>()!.DefaultButton = play;
        return (page, coins);
    }
}
