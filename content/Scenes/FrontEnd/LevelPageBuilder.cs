/*
 * Builds the level page and the LevelSelect that runs it, then shares the panels between
 * LevelSelect and MainMenu. Build makes the mode chooser and three level lists with the same
 * helper, adds an empty panel for free drive, and passes all five to a fallback component that has
 * its own card. Choosing a mode calls LevelSelect.ModeSelection and pressing a level calls
 * LevelSelect.LoadLevel. The prompt is an overlay on the page that either continues to the level
 * or goes to the garage. The whole page is hidden before Build returns.
 */
using Kerbside.Game.Theme;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Level;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>
/// The level page: the mode chooser (Arrival, Checkpoint, Parking, free drive), the Arrival and Checkpoint lists of
/// ten level buttons (locked or open, stars, best time), the parking list the page keeps in step, the prompt shown
/// before a level made for a better vehicle, and a card for when no panel is open.
/// </summary>
public static class LevelPageBuilder
{
    /// <summary>
    /// With gaps of 20, five columns take 5 * 176 + 4 * 20 = 960 of a list's 1040 units, and two
    /// rows starting at 100 end at 420 of its 440.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(176f, 150f);

    /// <summary>
    /// The component is created before the panels because their click handlers capture it, while
    /// its fields are filled in afterwards. Nothing may press a button or show the page before this
    /// method has finished.
    /// </summary>
    public static (LevelSelect Levels, UIText Coins) Build(SceneObject canvas, MainMenu menu, SceneObject controller)
    {
        var (page, tween) = FrontEndStyle.Page(canvas, "Level Page", new Vector2(80f, 0f));
        // LevelSelect sits on the page itself and holds the menu, while the menu holds it in
        // levelselObj, so each can call the other.
        var levels = page.AddComponent(new LevelSelect { mainmenuSR = menu });
        menu.LevelPageObj = page;
        menu.levelselObj = levels;

        UIBuild.IconButton(page, "Back", UIIcon.Back, UIAnchor.TopLeft, 64f, new Vector2(24f, 24f), menu.LevelBackMenu, UIPalette.PanelInset);
        var (name, coins) = FrontEndStyle.PlayerCard(page, new Vector2(104f, 24f));
        menu.MissionusernameTxt = name;

        var skin = UIBuild.SkinOf(canvas);
        var locked = FrontEndStyle.Tinted(skin.Button, UIPalette.PanelInset, "level locked");
        var open = FrontEndStyle.Tinted(skin.Button, UIPalette.Secondary, "level open");
        // Index 0 is the locked look and index 1 the open one. The buttons are built with the
        // locked sprite.
        levels.levImg = [locked, open];

        var chooser = BuildChooser(page, levels);
        var arrival = BuildList(page, "Arrival Levels", "ARRIVAL", "Reach the finish before the clock runs out.", levels, locked, out var arrivalButtons, out var arrivalTimes);
        var checkpoint = BuildList(page, "Checkpoint Levels", "CHECKPOINT", "Pass every checkpoint in order, then finish.", levels, locked, out var ckButtons, out var ckTimes);
        var parking = BuildList(page, "Parking Levels", "PARKING", "Park in the marked bay.", levels, locked, out var parkButtons, out var parkTimes);
        // Free drive has no levels to list, so its panel has no children. It still gives the mode
        // an object and a tween to switch on and off like the other modes.
        var free = UIBuild.Fill(page, "Free Mode").Object;
        free.SetActive(false);
        levels.ArrivalLevels = arrivalButtons;
        levels.ArrivalbestTime = arrivalTimes;
        levels.CkPointLevels = ckButtons;
        levels.CkPointTime = ckTimes;
        levels.ParkingLevels = parkButtons;
        levels.ParkingbestTime = parkTimes;

        // LevelSelect and MainMenu are given the same five panel objects, so a panel switched by
        // one is switched for the other. Replacing a panel means setting both references.
        levels.ArrivalLevel = menu.ArrivalLevel = arrival.Object;
        levels.CheckPointLevel = menu.CheckPointLevel = checkpoint.Object;
        levels.ParkingLevel = menu.ParkingLevel = parking.Object;
        levels.FreeModeLevel = menu.FreeModeLevel = free;
        levels.BasemodeObj = menu.BasemodeObj = chooser.Object;
        var chooserTween = chooser.Object.GetComponent<UITween>()!;
        // The order is arrival, checkpoint, parking, free drive, chooser. LevelSelect receives the
        // tweens as a bare array, so a reordering here would pair tweens with the wrong panels.
        levels.LevelAnim = [arrival.Tween, checkpoint.Tween, parking.Tween, free.AddComponent(new UITween { PlayOnEnable = true }), chooserTween];
        levels.leveltopAnim = tween;
        menu.levelAnim = [tween, chooserTween];

        BuildFallback(page, levels, menu, [chooser.Object, arrival.Object, checkpoint.Object, parking.Object, free]);
        levels.promptObj = BuildPrompt(page, levels, menu, controller);
        page.SetActive(false);
        return (levels, coins);
    }

    /// <summary>
    /// Makes one large button per mode and returns the root with a UITween on it, which Build
    /// fetches again for the animation lists.
    /// </summary>
    private static UIRect BuildChooser(SceneObject page, LevelSelect levels)
    {
        var root = UIBuild.Rect(page, "Mode Chooser", UIAnchor.Center, new Vector2(1040f, 420f), new Vector2(0f, 40f));
        root.Object.AddComponent(new UITween { Duration = 0.3f, PlayOnEnable = true, HideWhenRewound = true }).SlideFrom(new Vector2(0f, 30f)).FadeFrom(0f);
        var heading = FrontEndStyle.Text(root.Object, "Heading", "CHOOSE A MODE", UIAnchor.Top, new Vector2(600f, 50f), new Vector2(0f, 0f), 36f);
        heading.Bold = true;
        heading.Shadow = true;
        (string Name, string Title, string Text, UIIcon Icon)[] modes =
        [
            ("Arrival", "ARRIVAL", "Reach the finish in time", UIIcon.Pin),
            ("CheckPoint", "CHECKPOINT", "Every gate, in order", UIIcon.Check),
            ("Parking", "PARKING", "A random bay each time", UIIcon.Car),
            ("FreeMode", "FREE DRIVE", "The town, no clock", UIIcon.Steering),
        ];
        UIButton? first = null;
        for (int i = 0; i < modes.Length; i++)
        {
            var (mode, title, text, icon) = modes[i];
            // The object's name is also the string given to ModeSelection, so it must keep its
            // exact spelling ("CheckPoint", not the title "CHECKPOINT"). The offsets centre four
            // cards: (i - 1.5) * 262 gives -393, -131, 131 and 393, with gaps of 24 between cards
            // 238 wide. Another mode would need a new centre and width.
            var card = UIBuild.Button(root.Object, mode, "", UIAnchor.Top, new Vector2(238f, 330f), new Vector2((i - 1.5f) * 262f, 76f),
                () => levels.ModeSelection(mode), UIPalette.Panel.WithAlpha(0.96f), UIPalette.Text);
            first ??= card;
            UIBuild.Icon(card.Object, "Icon", icon, UIAnchor.Top, 92f, new Vector2(0f, 40f), UIPalette.Accent);
            var t = FrontEndStyle.Text(card.Object, "Title", title, UIAnchor.Top, new Vector2(220f, 44f), new Vector2(0f, 160f), 30f);
            t.Bold = true;
            FrontEndStyle.Text(card.Object, "Text", text, UIAnchor.Top, new Vector2(210f, 70f), new Vector2(0f, 214f), 22f, TextAlignment.Center, UIPalette.TextMuted);
        }
        root.Object.AddComponent(new UIFocusGroup { DefaultButton = first });
        return root;
    }

    /// <summary>
    /// Builds one mode's list and hands back two parallel arrays, where entry n is the button
    /// object and the best-time label of level n + 1. The list starts hidden, with every button in
    /// its locked look.
    /// </summary>
    private static (SceneObject Object, UITween Tween) BuildList(SceneObject page, string name, string title, string hint, LevelSelect levels, Sprite locked,
        out SceneObject?[] buttons, out UIText?[] times)
    {
        var root = UIBuild.Rect(page, name, UIAnchor.Center, new Vector2(1040f, 440f), new Vector2(0f, 40f)).Object;
        var tween = root.AddComponent(new UITween { Duration = 0.3f, PlayOnEnable = true, HideWhenRewound = true });
        tween.SlideFrom(new Vector2(60f, 0f)).FadeFrom(0f);
        // A card behind the list keeps its heading readable over the street.
        UIBuild.Panel(root, "Card", UIAnchor.Center, new Vector2(1060f, 470f), new Vector2(0f, 10f), FrontEndStyle.Card.WithAlpha(0.7f)).BlocksPointer = false;
        var heading = FrontEndStyle.Text(root, "Heading", title, UIAnchor.Top, new Vector2(600f, 50f), new Vector2(0f, 0f), 36f);
        heading.Bold = true;
        heading.Shadow = true;
        FrontEndStyle.Text(root, "Hint", hint, UIAnchor.Top, new Vector2(800f, 32f), new Vector2(0f, 48f), 22f, TextAlignment.Center, UIPalette.Text).Shadow = true;
        int count = PlayModeRules.LevelsPerMode;
        buttons = new SceneObject?[count];
        times = new UIText?[count];
        var inv = CultureInfo.InvariantCulture;
        for (int n = 0; n < count; n++)
        {
            // Each click handler needs its own copy: the loop variable is shared by all passes, so
            // capturing n would make every button load the number left after the loop.
            int id = n;
            // Five to a row. For n = 7 the column is 2 and the row is 1, so level 8 sits at x = 0
            // and y = 100 + 170 = 270. The label shows n + 1 but LoadLevel gets the zero-based id.
            int col = n % 5, row = n / 5;
            // The children below are the button's look, in this order: number and best time (open), lock, three stars.
            var button = FrontEndStyle.PlainButton(root, "Level " + (n + 1).ToString(inv), locked, UIAnchor.Top, ButtonSize,
                new Vector2((col - 2f) * (ButtonSize.X + 20f), 100f + row * (ButtonSize.Y + 20f)), () => levels.LoadLevel(id));
            var o = button.Object;
            var number = UIBuild.Label(o, "Number", (n + 1).ToString(inv), UIAnchor.Top, new Vector2(150f, 60f), new Vector2(0f, 8f), 50f, TextAlignment.Center, UIPalette.White);
            number.Bold = true;
            // Number, time and stars start inactive and only the lock shows. Opening a level means
            // switching these children as well as the sprite.
            number.Object.SetActive(false);
            var best = UIBuild.Label(o, "Best Time", "00:00", UIAnchor.Top, new Vector2(150f, 30f), new Vector2(0f, 70f), 22f, TextAlignment.Center, UIPalette.White);
            best.Object.SetActive(false);
            times[n] = best;
            UIBuild.Icon(o, "Lock", UIIcon.Lock, UIAnchor.Center, 58f, new Vector2(0f, -8f), UIPalette.TextMuted);
            for (int s = 0; s < 3; s++)
                UIBuild.Icon(o, "Star " + (s + 1).ToString(inv), UIIcon.Star, UIAnchor.Bottom, 34f, new Vector2((s - 1) * 40f, -10f), UIPalette.Gold).Object.SetActive(false);
            buttons[n] = o;
        }
        // The keyboard starts on the first level. This relies on LevelsPerMode being at least 1,
        // as the array would otherwise have no entry 0.
        root.AddComponent(new UIFocusGroup { DefaultButton = buttons[0]!.GetComponent<UIButton>() });
        root.SetActive(false);
        return (root, tween);
    }

    /// <summary>
    /// Builds the card with "play again" and "modes" for when none of the given panels is open. A
    /// panel added to the page must go into the array too, or the card could appear together with
    /// it.
    /// </summary>
    private static void BuildFallback(SceneObject page, LevelSelect levels, MainMenu menu, SceneObject?[] panels)
    {
        var card = UIBuild.Panel(page, "Random Level Card", UIAnchor.Center, new Vector2(620f, 280f), new Vector2(0f, 40f), FrontEndStyle.Card).Object;
        var title = FrontEndStyle.Text(card, "Title", "ANOTHER ROUND?", UIAnchor.Top, new Vector2(560f, 56f), new Vector2(0f, 20f), 36f);
        title.Bold = true;
        FrontEndStyle.Text(card, "Text", "Parking and free drive start at a random spot in town.", UIAnchor.Top, new Vector2(560f, 60f), new Vector2(0f, 80f), 24f,
            TextAlignment.Center, UIPalette.TextMuted);
        var again = FrontEndStyle.Primary(card, "Again", "PLAY AGAIN", UIAnchor.Bottom, new Vector2(250f, 64f), new Vector2(-140f, -28f), levels.LoadLevelGO);
        card.AddComponent(new UIFocusGroup { DefaultButton = again });
        FrontEndStyle.Quiet(card, "Modes", "MODES", UIAnchor.Bottom, new Vector2(250f, 64f), new Vector2(140f, -28f), menu.LevelBackMenu);
        card.SetActive(false);
        // The component sits on the page rather than on the card, because the card is itself
        // switched off here.
        page.AddComponent(new LevelPageFallback { card = card, panels = panels });
    }

    /// <summary>
    /// Returns the hidden overlay for LevelSelect to show. There is no close button (the close
    /// action is null), so the player leaves it through one of the two buttons. The "level 7" in
    /// the text is fixed wording and does not follow any rule kept elsewhere.
    /// </summary>
    private static SceneObject BuildPrompt(SceneObject page, LevelSelect levels, MainMenu menu, SceneObject controller)
    {
        var (root, card, _) = FrontEndStyle.Overlay(page, "Better Vehicle Prompt", "A FASTER VEHICLE?", new Vector2(660f, 340f), null);
        FrontEndStyle.Text(card, "Text", "From level 7 on the clock is set for a faster vehicle than the hatchback. Buy one in the garage, or try it anyway.",
            UIAnchor.Top, new Vector2(580f, 120f), new Vector2(0f, 86f), 24f, TextAlignment.Center, UIPalette.Text);
        var go = FrontEndStyle.Primary(card, "Drive Anyway", "DRIVE ANYWAY", UIAnchor.Bottom, new Vector2(270f, 64f), new Vector2(-150f, -28f), () =>
        {
            // The overlay is hidden before going on, here and in the garage button, so it is not
            // left open over whatever comes next.
            root.SetActive(false);
            levels.ContinueMenu();
        });
        FrontEndStyle.Quiet(card, "Garage", "GARAGE", UIAnchor.Bottom, new Vector2(270f, 64f), new Vector2(150f, -28f), () =>
        {
            root.SetActive(false);
            menu.LeveltoSelMenu();
        });
        root.GetComponent<UIFocusGroup>()!.DefaultButton = go;
        // The component goes on the controller, not on the page it watches, and is told which
        // overlay belongs to which page.
        controller.AddComponent(new ClosesWithPage { overlay = root, page = page });
        return root;
    }
}
