using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.UI;

/// <summary>
/// Routes this frame's pointers to buttons: a press goes to the topmost button under it on the topmost canvas, the
/// button keeps that pointer until it comes up (a click if still over it), and hovering marks buttons under pointers.
/// </summary>
internal static class PointerRouter
{
    public static void Route(UISceneState ui, GameEngine engine)
    {
        var feed = ui.Pointers;
        ReadInput(feed, engine.Input);

        ui.SortCanvases();
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++) canvases[i].Layout();

        // Pointers that went away count as released off every button.
        for (int s = ui.Tracked - 1; s >= 0; s--)
        {
            if (feed.IndexOf(ui.PointerIds[s]) >= 0) continue;
            ui.Pressed[s]?.PointerUp(ui.PointerIds[s], over: false);
            Untrack(ui, s);
        }

        ui.HoveredNext.Clear();
        for (int i = 0; i < feed.Count; i++)
        {
            int id = feed.IdAt(i);
            var pos = feed.PositionAt(i);
            bool down = feed.DownAt(i);
            int slot = Track(ui, id);
            var hit = ButtonAt(ui, pos);
            if (hit != null && hit.Interactable && !ui.HoveredNext.Contains(hit)) ui.HoveredNext.Add(hit);

            if (down && !ui.WasDown[slot])
            {
                if (hit != null && hit.PointerDown(id)) ui.Pressed[slot] = hit;
            }
            else if (!down && ui.WasDown[slot])
            {
                var pressed = ui.Pressed[slot];
                ui.Pressed[slot] = null;
                pressed?.PointerUp(id, over: hit == pressed);
            }
            ui.WasDown[slot] = down;
        }

        for (int i = 0; i < ui.Hovered.Count; i++)
        {
            if (!ui.HoveredNext.Contains(ui.Hovered[i])) ui.Hovered[i].IsHovered = false;
        }
        ui.Hovered.Clear();
        for (int i = 0; i < ui.HoveredNext.Count; i++)
        {
            ui.HoveredNext[i].IsHovered = true;
            ui.Hovered.Add(ui.HoveredNext[i]);
        }
    }

    /// <summary>The button under a screen point: the topmost blocking graphic of the topmost canvas decides.</summary>
    public static UIButton? ButtonAt(UISceneState ui, Vector2 screen)
    {
        var canvases = ui.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            if (!canvases[c].IsActiveAndEnabled) continue;
            var g = canvases[c].HitTest(screen);
            if (g != null) return g.FindButton();
        }
        return null;
    }

    /// <summary>Fingers (the mouse button is finger 0) are pointers; a mouse with its button up still hovers as pointer 0.</summary>
    private static void ReadInput(PointerFeed feed, InputState input)
    {
        feed.Clear();
        var touches = input.Touches;
        bool finger0 = false;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            feed.Set(t.FingerId, t.Position, t.Phase != TouchPhase.Ended);
            finger0 |= t.FingerId == 0;
        }
        var mouse = input.MousePosition;
        if (!finger0 && mouse != Vector2.Zero) feed.Set(0, mouse, false);
    }

    private static int Track(UISceneState ui, int id)
    {
        for (int s = 0; s < ui.Tracked; s++)
        {
            if (ui.PointerIds[s] == id) return s;
        }
        int slot = ui.Tracked++;
        ui.PointerIds[slot] = id;
        ui.WasDown[slot] = false;
        ui.Pressed[slot] = null;
        return slot;
    }

    private static void Untrack(UISceneState ui, int s)
    {
        int last = --ui.Tracked;
        ui.PointerIds[s] = ui.PointerIds[last];
        ui.WasDown[s] = ui.WasDown[last];
        ui.Pressed[s] = ui.Pressed[last];
        ui.Pressed[last] = null;
    }
}
