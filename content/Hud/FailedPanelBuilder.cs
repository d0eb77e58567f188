/*
 * Builds the panel shown when time runs out: a backdrop that catches the pointer, a card with
 * title and message, and the buttons to resume, watch the replay, retry or leave. The buttons call
 * the level controller directly, apart from the replay, which goes to ReplayPlayback. Build leaves
 * the panel inactive and stores it in the controller's fields, so the controller decides when it
 * appears. The returned parts give callers the same objects.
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

/// <summary>The level-failed panel: the time ran out; resume once with 20 more seconds, retry, or leave.</summary>
public static class FailedPanelBuilder
{
    /// <summary>Builds the panel (inactive) under a canvas object and wires it to the level controller.</summary>
    public static FailedPanelParts Build(SceneObject canvas, LevelManager level)
    {
        var root = UIBuild.Fill(canvas, "Level Failed").Object;
        // Far larger than the canvas so that it covers any window shape, and it blocks the pointer
        // to keep presses from reaching the HUD behind.
        var dim = UIBuild.Image(root, "Backdrop", null, UIAnchor.Center, new Vector2(4000f, 4000f), default, ResultsPanelBuilder.Backdrop);
        dim.BlocksPointer = true;

        var card = UIBuild.Panel(root, "Card", UIAnchor.Center, new Vector2(560f, 440f), new Vector2(0f, 10f)).Object;
        // The panel is built inactive, so the tween is tied to enabling and plays when the panel
        // is shown.
        UIBuild.PopTween(card.GetComponent<UIRect>()!).PlayOnEnable = true;

        var title = UIBuild.Image(card, "Title", UIBuild.SkinOf(card).Button, UIAnchor.Top, new Vector2(360f, 70f), new Vector2(0f, -34f), UIPalette.Danger);
        var titleText = UIBuild.Label(title.Object, "Text", "TIME'S UP!", UIAnchor.Center, new Vector2(340f, 60f), default, 40f, TextAlignment.Center, UIPalette.Text).Localized(TextTable.Gameplay);
        titleText.Bold = true;

        var clock = UIBuild.Icon(card, "Clock", UIIcon.Retry, UIAnchor.Top, 84f, new Vector2(0f, 62f), UIPalette.Danger.WithAlpha(0.9f));
        clock.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0f);
        UIBuild.Label(card, "Message", "You ran out of time before the finish.", UIAnchor.Top, new Vector2(480f, 40f), new Vector2(0f, 160f), 24f, TextAlignment.Center, UIPalette.TextMuted).Localized(TextTable.Gameplay);

        var resume = UIBuild.Button(card, "Resume", "RESUME  +20s", UIAnchor.Top, new Vector2(320f, 66f), new Vector2(0f, 222f), level.ResumeCrashedMenu, UIPalette.Secondary, UIPalette.Text).Localized(TextTable.Gameplay);
        UIBuild.Icon(resume.Object, "Play", UIIcon.Play, UIAnchor.Left, 30f, new Vector2(20f, 0f), UIPalette.Text);
        // Keeps the text clear of the icon, which starts at 20 and is 30 wide: the label begins at
        // 52.
        ResultsPanelBuilder.LabelOf(resume).Stretch(52f, 0f, 12f, 0f);

        // Offsets are measured from the card's middle. Retry covers -184 to 16, Home 40 to 104 and
        // Levels 120 to 184, so the row as a whole is centred although no button is.
        var retry = UIBuild.Button(card, "Retry", "RETRY", UIAnchor.Bottom, new Vector2(200f, 64f), new Vector2(-84f, -30f), level.RetryLev).Localized(TextTable.Gameplay);
        UIBuild.Icon(retry.Object, "Icon", UIIcon.Retry, UIAnchor.Left, 30f, new Vector2(18f, 0f), UIPalette.TextDark);
        ResultsPanelBuilder.LabelOf(retry).Stretch(50f, 0f, 12f, 0f);
        // Starts 8 below the resume button, which ends at 222 + 66 = 288. The engine is read from
        // the level at the press, not while building.
        UIBuild.Button(card, "Replay", "REPLAY", UIAnchor.Top, new Vector2(200f, 44f), new Vector2(0f, 296f),
            () => ReplayPlayback.WatchLatest(level.Engine), UIPalette.Secondary, UIPalette.Text).Localized(TextTable.Gameplay);
        var home = UIBuild.IconButton(card, "Home", UIIcon.Home, UIAnchor.Bottom, 64f, new Vector2(72f, -30f), level.BacktoHome);
        var levels = UIBuild.IconButton(card, "Levels", UIIcon.Back, UIAnchor.Bottom, 64f, new Vector2(152f, -30f), level.ToLevelPage);

        root.SetActive(false);
        root.AddComponent(new UIFocusGroup { DefaultButton = resume });
        level.levFailedObj = root;
        // Stored apart from the panel so that the controller can treat the resume button
        // separately from the rest.
        level.crashResumeBtn = resume.Object;
        return new FailedPanelParts(root, resume, retry, home, levels);
    }
}
