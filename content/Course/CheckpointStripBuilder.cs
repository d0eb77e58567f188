using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Theme;
using Kerbside.Content.Texts;
using Kerbside.Game.Services;

namespace Kerbside.Content.Course;

/// <summary>
/// The HUD strip of checkpoint icons. Its first five children are the strip's own parts (plate, flag, caption, the
/// row of passed ticks, a spacer); child 5 + k is the icon of checkpoint k, which the course hides once it is passed,
/// uncovering the tick beneath.
/// </summary>
public static class CheckpointStripBuilder
{
    public const float Slot = 46f;

    /// <summary>Width of the plate's flag and caption, before the first slot, plus a margin after the last.</summary>
    public const float BaseWidth = 190f;

    /// <summary>The HUD strip of a course holder: one icon per gate of its longest course; none without a course.</summary>
    public static SceneObject? BuildFor(SceneObject hud, SceneObject? holder)
    {
        var manager = holder?.GetComponent<CheckPointManger>();
        if (manager == null) return null;
        int most = 0;
        foreach (var course in manager.checkpoints) most = Math.Max(most, course?.Children.Count ?? 0);
        if (most == 0) return null;
        var strip = Build(hud, most, new Vector2(0f, 92f));
        manager.checkPointBG = strip;
        if (strip.GetComponent<CheckpointStrip>() is { } fit) fit.manager = manager;
        return strip;
    }

    /// <summary>Builds the strip for up to <paramref name="icons"/> checkpoints at the top centre of a canvas.</summary>
    public static SceneObject Build(SceneObject canvas, int icons, Vector2? offset = null)
    {
        float width = BaseWidth + icons * Slot;
        var strip = UIBuild.Rect(canvas, "Checkpoint Strip", UIAnchor.Top, new Vector2(width, 58f), offset ?? new Vector2(0f, 84f)).Object;
        var plate = UIBuild.Panel(strip, "Plate", UIAnchor.Center, new Vector2(width, 58f));
        plate.BlocksPointer = false;
        UIBuild.Icon(strip, "Flag", UIIcon.Pin, UIAnchor.Left, 30f, new Vector2(14f, 0f), UIPalette.Accent);
        UIBuild.Label(strip, "Caption", "CHECKPOINTS", UIAnchor.Left, new Vector2(140f, 40f), new Vector2(48f, 0f), 18f, TextAlignment.Left, UIPalette.TextMuted).Localized(TextTable.Gameplay).Bold = true;
        var ticks = UIBuild.Rect(strip, "Passed", UIAnchor.Left, new Vector2(icons * Slot, 58f), new Vector2(180f, 0f)).Object;
        UIBuild.Rect(strip, "Spacer", UIAnchor.Right, new Vector2(10f, 10f));
        for (int k = 0; k < icons; k++)
        {
            var at = new Vector2(k * Slot + Slot / 2f - 19f, 0f);
            var done = UIBuild.Icon(ticks, $"Tick {k + 1}", UIIcon.Check, UIAnchor.Left, 38f, at, new Color(0.3f, 0.85f, 0.45f));
            done.BlocksPointer = false;
        }
        for (int k = 0; k < icons; k++)
        {
            var at = new Vector2(180f + k * Slot + Slot / 2f - 19f, 0f);
            var icon = UIBuild.Image(strip, $"Checkpoint {k + 1}", UIBuild.SkinOf(strip).Circle, UIAnchor.Left, new Vector2(38f), at, UIPalette.PanelInset);
            icon.BlocksPointer = false;
            UIBuild.Label(icon.Object, "Number", (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UIAnchor.Center,
                new Vector2(38f), default, 20f, TextAlignment.Center, UIPalette.Text).Bold = true;
        }
        strip.AddComponent(new CheckpointStrip { passedRow = ticks, baseWidth = BaseWidth, slotWidth = Slot });
        return strip;
    }
}
