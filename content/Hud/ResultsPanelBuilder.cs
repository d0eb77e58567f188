/*
 * Builds the whole results card once, inactive, and passes its changeable pieces to the
 * LevelManager, which can then show the root, fill in the texts and switch on stars and banners.
 * The button presses lead back to that manager, except Replay, which starts the latest replay. The
 * arrays handed over are read by position, so the order in which stars, banners and lines are
 * built is part of the contract. The same pieces are returned as a ResultsPanelParts record.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Replays;
using Kerbside.Game.Theme;
using Kerbside.Content.Texts;
using Kerbside.Game.Services;

namespace Kerbside.Content.Hud;

/// <summary>
/// The results panel of a won level: a title, three stars over empty slots, two banners, the five result lines
/// (time left, best time, reward, bonus, total), the claim control of the doubled reward and the ways on.
/// </summary>
public static class ResultsPanelBuilder
{
    public static readonly Color Backdrop = new(0.02f, 0.04f, 0.08f, 0.62f);
    /// <summary>
    /// Colour of the dark star behind each gold one, which is what remains visible where a star is
    /// not earned.
    /// </summary>
    public static readonly Color StarSlot = UIPalette.Hex(0x14202EFF);
    public static readonly Color Ribbon = UIPalette.Hex(0xF29B38FF);

    /// <summary>Builds the panel (inactive) under a canvas object and wires it to the level controller.</summary>
    public static ResultsPanelParts Build(SceneObject canvas, LevelManager level)
    {
        var root = UIBuild.Fill(canvas, "Level Complete").Object;
        var dim = UIBuild.Image(root, "Backdrop", null, UIAnchor.Center, new Vector2(4000f, 4000f), default, Backdrop);
        // Stops presses beside the card from reaching whatever lies under the panel.
        dim.BlocksPointer = true;

        var card = UIBuild.Panel(root, "Card", UIAnchor.Center, new Vector2(660f, 600f), new Vector2(0f, 16f)).Object;
        // The card's pop starts by itself when the card is enabled, so showing the root is enough
        // and the level controller is given no tween for it.
        UIBuild.PopTween(card.GetComponent<UIRect>()!).PlayOnEnable = true;

        // Banner 0 is the panel's title; 1 and 2 are the praise ribbons the stars decide.
        var title = UIBuild.Image(card, "Title", UIBuild.SkinOf(card).Button, UIAnchor.Top, new Vector2(420f, 70f), new Vector2(0f, -34f), Ribbon);
        var titleText = UIBuild.Label(title.Object, "Text", "LEVEL COMPLETE", UIAnchor.Center, new Vector2(400f, 60f), default, 38f, TextAlignment.Center, UIPalette.TextDark).Localized(TextTable.Gameplay);
        titleText.Bold = true;
        var good = Praise(card, "Good Job", "GOOD JOB!", UIPalette.Secondary);
        var great = Praise(card, "Perfect", "PERFECT DRIVE!", UIPalette.Gold);

        var stars = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            bool middle = i == 1;
            float size = middle ? 104f : 82f;
            // Offsets are -116, 0 and 116 across. The middle star is larger (104 against 82) and
            // starts 16 higher, so it stands out from its neighbours.
            var offset = new Vector2((i - 1) * 116f, middle ? 80f : 96f);
            var slot = UIBuild.Icon(card, $"Star Slot {i + 1}", UIIcon.Star, UIAnchor.Top, size, offset, StarSlot);
            slot.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0f);
            var star = UIBuild.Icon(card, $"Star {i + 1}", UIIcon.Star, UIAnchor.Top, size, offset, UIPalette.Gold);
            var starRect = star.Object.GetComponent<UIRect>()!;
            // Slot and star share size, offset and pivot, so the gold star at rest covers its slot
            // exactly; change them together.
            starRect.Pivot = new Vector2(0.5f, 0f);
            var pop = UIBuild.PopTween(starRect, 0.3f, 0.35f);
            pop.Ease = TweenEase.OutBack;
            // Delays come to 0.25, 0.43 and 0.61, so stars enabled together pop one after another
            // from left to right.
            pop.Delay = 0.25f + 0.18f * i;
            pop.PlayOnEnable = true;
            // Off until earned: only the slot shows, and enabling the star later is what sets off
            // its pop.
            star.Object.SetActive(false);
            stars[i] = star.Object;
        }

        var lines = UIBuild.Panel(card, "Lines", UIAnchor.Top, new Vector2(560f, 216f), new Vector2(0f, 196f), UIPalette.PanelInset).Object;
        // The inset lies flat on the card, without a panel's shadow.
        lines.GetComponent<UIImage>()!.ShadowSprite = null;
        // Only the index tells these lines apart once the array is in level.finishTXT: 0 time
        // left, 1 best time, 2 reward, 3 bonus, 4 total. Keep the order when adding or moving a
        // line.
        var texts = new UIText[5];
        texts[0] = Line(lines, 0, "TIME LEFT", "00:00", UIPalette.Text);
        texts[1] = Line(lines, 1, "BEST TIME", "00:00", UIPalette.TextMuted);
        texts[2] = Line(lines, 2, "REWARD", "$ 0", UIPalette.Gold);
        texts[3] = Line(lines, 3, "BONUS", "$ 0", UIPalette.Gold);
        var rule = UIBuild.Image(lines, "Rule", null, UIAnchor.Top, new Vector2(520f, 2f), new Vector2(0f, 168f), UIPalette.TextMuted.WithAlpha(0.35f));
        rule.BlocksPointer = false;
        // The usual spacing would put row 4 at 14 + 4 * 38 = 166, across the rule at 168 to 170,
        // so the total gets its own top of 174. It ends at 208, inside the inset's 216.
        texts[4] = Line(lines, 4, "TOTAL", "$ 0", UIPalette.Gold, bold: true, y: 174f);

        var claim = UIBuild.Button(card, "Claim", "CLAIM X2", UIAnchor.Top, new Vector2(260f, 54f), new Vector2(0f, 430f),
            level.DoubleRewardShow, UIPalette.Gold).Localized(TextTable.Gameplay);
        UIBuild.Icon(claim.Object, "Coin", UIIcon.Coin, UIAnchor.Left, 34f, new Vector2(22f, 0f));
        LabelOf(claim).Stretch(52f, 0f, 12f, 0f);

        // The lambda reads level.Engine when the button is pressed, not while the panel is being
        // built.
        var replay = UIBuild.Button(card, "Replay", "REPLAY", UIAnchor.Top, new Vector2(140f, 54f), new Vector2(232f, 430f),
            () => ReplayPlayback.WatchLatest(level.Engine), UIPalette.Secondary, UIPalette.Text).Localized(TextTable.Gameplay);
        // The three icon buttons step by 84, their width of 68 plus a gap of 16. Next, centred at
        // 155 and 270 wide, begins at 20, clear of Retry's right edge at -48.
        var home = UIBuild.IconButton(card, "Home", UIIcon.Home, UIAnchor.Bottom, 68f, new Vector2(-250f, -24f), level.BacktoHome);
        var levels = UIBuild.IconButton(card, "Levels", UIIcon.Back, UIAnchor.Bottom, 68f, new Vector2(-166f, -24f), level.ToLevelPage);
        var retry = UIBuild.IconButton(card, "Retry", UIIcon.Retry, UIAnchor.Bottom, 68f, new Vector2(-82f, -24f), level.RetryLev);
        var next = UIBuild.Button(card, "Next", "NEXT LEVEL", UIAnchor.Bottom, new Vector2(270f, 68f), new Vector2(155f, -24f), level.NextLev).Localized(TextTable.Gameplay);
        UIBuild.Icon(next.Object, "Arrow", UIIcon.Next, UIAnchor.Right, 34f, new Vector2(-18f, 0f), UIPalette.TextDark);
        // The arrow reaches 18 + 34 = 52 in from the right edge, and the label gives up that much
        // there; the Claim label makes its room on the left, beside the coin.
        LabelOf(next).Stretch(12f, 0f, 52f, 0f);

        root.SetActive(false);
        // The keyboard and the pad walk the panel's buttons, starting on the next level.
        root.AddComponent(new UIFocusGroup { DefaultButton = next });
        level.levcomptObj = root;
        level.AllStars = stars;
        level.Jobsdone = [title.Object, good, great];
        level.ClaimBtnObj = claim.Object;
        level.finishTXT = texts;
        // The record holds the very star and text arrays given to the level, so replacing an
        // element shows on both sides; the banner array is a second one with the same objects.
        return new ResultsPanelParts(root, stars, [title.Object, good, great], texts, claim.Object, next, retry, home.GetComponent<UIButton>()!, levels);
    }

    /// <summary>The rectangle of a button's label, to make room for an icon beside it.</summary>
    internal static UIRect LabelOf(UIButton button) => button.Object.FindChild("Label")!.GetComponent<UIRect>()!;

    /// <summary>
    /// Makes a praise ribbon, hidden at first. Both ribbons take the same spot, so showing the two
    /// at once would print one over the other.
    /// </summary>
    private static SceneObject Praise(SceneObject card, string name, string text, Color color)
    {
        var label = UIBuild.Label(card, name, text, UIAnchor.Top, new Vector2(500f, 40f), new Vector2(0f, 40f), 28f, TextAlignment.Center, color).Localized(TextTable.Gameplay);
        label.Bold = true;
        label.Shadow = true;
        label.Object.SetActive(false);
        return label.Object;
    }

    /// <summary>
    /// Adds a caption on the left and its value on the right, and returns only the value, the part
    /// that changes. The caption is localized; the value is not, since it is a placeholder for a
    /// figure.
    /// </summary>
    private static UIText Line(SceneObject lines, int row, string caption, string value, Color valueColor, bool bold = false, float? y = null)
    {
        // Rows 0 to 3 land at 14, 52, 90 and 128; a given y replaces this and the row number then
        // has no effect.
        float top = y ?? 14f + row * 38f;
        var name = UIBuild.Label(lines, caption, caption, UIAnchor.TopLeft, new Vector2(260f, 34f), new Vector2(28f, top), 24f, TextAlignment.Left, UIPalette.TextMuted).Localized(TextTable.Gameplay);
        name.Bold = bold;
        var text = UIBuild.Label(lines, caption + " Value", value, UIAnchor.TopRight, new Vector2(240f, 34f), new Vector2(-28f, top), bold ? 30f : 26f, TextAlignment.Right, valueColor);
        text.Bold = true;
        return text;
    }
}
