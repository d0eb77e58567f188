using System.Numerics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.UI;

/// <summary>
/// The buttons a player could press right now: shown, interactable, mostly faded in, and the topmost thing under
/// their own centre, so buttons covered by an overlay are left out. As of the last layout.
/// </summary>
public static class ShownButtons
{
    private const float MinAlpha = 0.5f;

    /// <summary>Adds the scene's pressable buttons to <paramref name="into"/>, in drawing order, each once.</summary>
    public static void Collect(Scene scene, List<UIButton> into)
    {
        var ui = scene.Ui;
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            if (!canvases[c].IsActiveAndEnabled) continue;
            var graphics = canvases[c].DrawList;
            for (int i = 0; i < graphics.Count; i++)
            {
                var b = graphics[i].FindButton();
                if (b == null || !b.Interactable || into.Contains(b)) continue;
                var rect = b.Rect;
                if (rect == null || rect.DrawAlpha < MinAlpha) continue;
                if (PointerRouter.ButtonAt(ui, rect.ScreenCenter) == b) into.Add(b);
            }
        }
    }

    /// <summary>The window size the scene's UI was last laid out for (1280×720 before any).</summary>
    public static Vector2 ScreenSize(Scene scene)
    {
        var canvases = scene.Ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            if (canvases[c].IsActiveAndEnabled) return canvases[c].ScreenSize;
        }
        return scene.Ui.ScreenSize ?? new Vector2(1280f, 720f);
    }
}
