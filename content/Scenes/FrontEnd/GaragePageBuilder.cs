/*
 * Builds the garage page under the canvas and puts a CarSelect on the controller object to run it.
 * Build creates the CarSelect first, because the page's buttons and cards are bound to its methods
 * and fields; BuildInfoCard then fills in the labels, figures and buttons it works with, and
 * BuildColours makes the paint strip that the menu gets as colorListObj. Names, prices, templates,
 * figures and paint materials are made from the same VehicleTable, so one vehicle index must mean
 * the same vehicle in each. The page and the paint strip both start hidden.
 */
using Kerbside.Game.Theme;
using System.Globalization;
using System.Numerics;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.FrontEnd;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>
/// The garage page over the showroom: back, the player card, arrows to step through the vehicles, and a card with
/// the shown vehicle's name, price, figures, buy or select, a video for coins and the paint colours.
/// </summary>
public static class GaragePageBuilder
{
    /// <summary>The paint colours of the colour buttons "0" to "13".</summary>
    public static readonly Color[] PaintColours =
    [
        UIPalette.Hex(0xDB2A1FFF), UIPalette.Hex(0xF28C28FF), UIPalette.Hex(0xF2C230FF), UIPalette.Hex(0x7BC043FF), UIPalette.Hex(0x2E9E5BFF),
        UIPalette.Hex(0x2BB3C0FF), UIPalette.Hex(0x2F6FB5FF), UIPalette.Hex(0x253B80FF), UIPalette.Hex(0x7A4BC2FF), UIPalette.Hex(0xD64F9AFF),
        UIPalette.Hex(0xEDEDEFFF), UIPalette.Hex(0x9A9DA3FF), UIPalette.Hex(0x3A3D42FF), UIPalette.Hex(0x6B4A2FFF),
    ];

    /// <summary>
    /// Returns the CarSelect as well as the coin label because the cash store overlay needs it for
    /// its video offer, so this page has to be built before OverlayBuilder.BuildCashStore. The coin
    /// label shows "0" until the caller's side writes a balance to it.
    /// </summary>
    public static (CarSelect Garage, UIText Coins) Build(SceneObject canvas, MainMenu menu, SceneObject controller, Transform point)
    {
        var (page, tween) = FrontEndStyle.Page(canvas, "Garage Page", new Vector2(0f, 60f));
        menu.SelectionMenuObj = page;
        menu.carSelAnim = [tween];
        var table = VehicleTable.Shipped;
        // The three arrays are parallel: entry i of cars, Names and Values is row i of the table.
        // The component is added before any button is made because the arrow, buy and video
        // handlers below are bound to this very instance.
        var garage = controller.AddComponent(new CarSelect
        {
            cars = VehicleDisplay.Templates(table),
            Names = Names(table),
            Values = Prices(table),
            point = point,
        });

        UIBuild.IconButton(page, "Back", UIIcon.Back, UIAnchor.TopLeft, 64f, new Vector2(24f, 24f), menu.SeltoHomeMenu, UIPalette.PanelInset);
        var (name, coins) = FrontEndStyle.PlayerCard(page, new Vector2(104f, 24f));
        menu.GaragusernameTxt = name;
        var store = FrontEndStyle.Secondary(page, "Cash Store", "COINS", UIAnchor.TopRight, new Vector2(170f, 60f), new Vector2(-24f, 26f), menu.CashStoreShow);
        UIBuild.Icon(store.Object, "Icon", UIIcon.Coin, UIAnchor.Left, 30f, new Vector2(14f, 0f), UIPalette.Gold);
        // The caption keeps clear of the coin icon.
        store.Object.FindChild("Label")!.GetComponent<UIRect>()!.Stretch(46f, 0f, 10f, 0f);
        FrontEndStyle.Text(page, "Heading", "GARAGE", UIAnchor.Top, new Vector2(300f, 50f), new Vector2(0f, 30f), 36f).Bold = true;

        UIBuild.IconButton(page, "Previous", UIIcon.Back, UIAnchor.Left, 76f, new Vector2(24f, -60f), garage.PrevCar);
        UIBuild.IconButton(page, "Next", UIIcon.Next, UIAnchor.Right, 76f, new Vector2(-24f, -60f), garage.NextCar);
        var hint = FrontEndStyle.Text(page, "Hint", "Drag to look round", UIAnchor.Top, new Vector2(400f, 30f), new Vector2(0f, 84f), 20f, TextAlignment.Center, UIPalette.Text);
        hint.Shadow = true;
        garage.prompt = hint.Object;

        // Runs while the page is still being put together: it fetches the page's focus group,
        // which FrontEndStyle.Page has already added.
        BuildInfoCard(page, garage, menu, table);
        menu.colorListObj = BuildColours(page, table);
        page.SetActive(false);
        return (garage, coins);
    }

    /// <summary>
    /// Fills the card that the CarSelect updates for the shown vehicle. Name, price and balance
    /// start as empty text, so nothing is readable until the components given these labels have
    /// written to them.
    /// </summary>
    private static void BuildInfoCard(SceneObject page, CarSelect garage, MainMenu menu, VehicleTable table)
    {
        var card = UIBuild.Panel(page, "Vehicle Card", UIAnchor.Bottom, new Vector2(1060f, 200f), new Vector2(0f, -18f), FrontEndStyle.Card).Object;
        var name = UIBuild.Label(card, "Name", "", UIAnchor.TopLeft, new Vector2(310f, 50f), new Vector2(24f, 16f), 30f, TextAlignment.Left);
        name.Bold = true;
        name.Wrap = false;
        garage.playerName = name;
        garage.CoinObj1 = UIBuild.Icon(card, "Price Coin", UIIcon.Coin, UIAnchor.TopLeft, 30f, new Vector2(24f, 78f), UIPalette.Gold).Object;
        var price = UIBuild.Label(card, "Price", "", UIAnchor.TopLeft, new Vector2(240f, 36f), new Vector2(62f, 74f), 28f, TextAlignment.Left, UIPalette.Gold);
        price.Bold = true;
        garage.CarValue = price;
        var balance = UIBuild.Label(card, "Balance", "", UIAnchor.TopLeft, new Vector2(280f, 30f), new Vector2(24f, 118f), 20f, TextAlignment.Left, UIPalette.TextMuted);
        card.AddComponent(new GarageBalanceHint { garage = garage, text = balance });

        var figures = card.AddComponent(new CarFigures { garage = garage });
        // The shares drive the bars and the texts the value labels. Both come from the whole table
        // at once, so CarFigures can follow the garage from vehicle to vehicle without a rebuild.
        var (shares, texts) = VehicleFigureTable.Build(table);
        figures.shares = shares;
        figures.texts = texts;
        var captions = VehicleFigureTable.Captions;
        figures.bars = new UIImage?[captions.Length];
        figures.values = new UIText?[captions.Length];
        for (int f = 0; f < captions.Length; f++)
        {
            // Each figure takes 52 units: the caption at y and its bar 28 below. The third row
            // starts at 22 + 2 * 52 = 126 and its bar ends at 126 + 28 + 22 = 176, inside the
            // card's 200; a fourth bar would start at 206, below the card.
            float y = 22f + f * 52f;
            FrontEndStyle.Text(card, captions[f], captions[f], UIAnchor.TopLeft, new Vector2(190f, 30f), new Vector2(350f, y), 20f, TextAlignment.Left, UIPalette.TextMuted);
            figures.bars[f] = UIBuild.Bar(card, captions[f] + " Bar", UIAnchor.TopLeft, new Vector2(190f, 22f), new Vector2(350f, y + 28f), UIPalette.Accent, 0f);
            var value = UIBuild.Label(card, captions[f] + " Value", "", UIAnchor.TopLeft, new Vector2(100f, 30f), new Vector2(552f, y + 20f), 22f, TextAlignment.Left);
            value.Wrap = false;
            figures.values[f] = value;
        }

        var buy = FrontEndStyle.Primary(card, "Buy", "BUY", UIAnchor.TopRight, new Vector2(230f, 72f), new Vector2(-24f, 20f), garage.BuyCar);
        UIBuild.Icon(buy.Object, "Icon", UIIcon.Coin, UIAnchor.Left, 32f, new Vector2(18f, 0f), UIPalette.TextDark);
        // Lies exactly over the buy button, with the same anchor, size and offset, so showing both
        // would stack them. It gets no click action here; the CarSelect receives the button itself
        // in select besides its object in Select.
        var select = FrontEndStyle.Primary(card, "Select", "SELECT", UIAnchor.TopRight, new Vector2(230f, 72f), new Vector2(-24f, 20f), null);
        UIBuild.Icon(select.Object, "Icon", UIIcon.Check, UIAnchor.Left, 32f, new Vector2(18f, 0f), UIPalette.TextDark);
        garage.Buy = buy.Object;
        garage.Select = select.Object;
        garage.select = select;
        // The amount is only caption text. The coins are paid by WatchVideo, which the cash
        // store's first offer calls too, so a changed amount has to be changed in both captions.
        var video = FrontEndStyle.Secondary(card, "Watch Video", "+8000 VIDEO", UIAnchor.TopRight, new Vector2(230f, 52f), new Vector2(-24f, 112f), garage.WatchVideo);
        video.Object.GetComponentInChildren<UIText>()!.FontSize = 22f;
        var paint = FrontEndStyle.Quiet(card, "Paint", "PAINT", UIAnchor.TopRight, new Vector2(130f, 52f), new Vector2(-270f, 112f), menu.CustomizationMenu);
        paint.Object.GetComponentInChildren<UIText>()!.FontSize = 22f;
        garage.ownedOnly = [paint.Object];
        // Select when the shown vehicle is owned, else buy: exactly one of them is shown.
        page.GetComponent<UIFocusGroup>()!.DefaultButtons = [select, buy];
    }

    /// <summary>
    /// Makes one button per entry of PaintColours and returns the strip hidden; the menu holds it
    /// as colorListObj.
    /// </summary>
    private static SceneObject BuildColours(SceneObject page, VehicleTable table)
    {
        // The width is counted for 14 buttons: the last one starts at 16 + 13 * 56 = 744 and ends
        // at 790 of 812. A fifteenth would end at 846, so a longer PaintColours needs a wider
        // strip. The offset of 230 leaves 12 units above the vehicle card, whose top is at 18 +
        // 200 = 218.
        var strip = UIBuild.Panel(page, "Paint Colours", UIAnchor.Bottom, new Vector2(14 * 56f + 28f, 72f), new Vector2(0f, -230f), FrontEndStyle.Card).Object;
        var materials = VehiclePaints.ForTable(table);
        for (int i = 0; i < PaintColours.Length; i++)
        {
            // The button's name is its colour number: that is how the paint button knows its colour.
            var colour = UIBuild.IconButton(strip, i.ToString(CultureInfo.InvariantCulture), UIIcon.Car, UIAnchor.Left, 46f, new Vector2(16f + i * 56f, 0f),
                null, PaintColours[i], PaintColours[i]);
            // The click is added afterwards because ChangeMaterials sits on the button's own
            // object, which has to exist first. The buttons share one materials result and one
            // colour array, so the order of PaintColours decides which colour a button's number
            // means.
            var change = colour.Object.AddComponent(new ChangeMaterials { materials = materials, newcolor = PaintColours });
            colour.OnClick.Add(change.changeCol);
            // The car picture is switched off, which leaves a plain patch of the paint colour.
            colour.Object.FindChild("Icon")!.SetActive(false);
        }
        strip.SetActive(false);
        return strip;
    }

    /// <summary>
    /// One name per table row in table order; an empty table gives an empty array.
    /// </summary>
    private static string[] Names(VehicleTable table)
    {
        var names = new string[table.Count];
        for (int i = 0; i < names.Length; i++) names[i] = table[i].Name;
        return names;
    }

    /// <summary>
    /// Keeps the same row order as Names, so a price stays with its vehicle.
    /// </summary>
    private static int[] Prices(VehicleTable table)
    {
        var prices = new int[table.Count];
        for (int i = 0; i < prices.Length; i++) prices[i] = table[i].Price;
        return prices;
    }
}
