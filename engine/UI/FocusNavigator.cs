using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Settings;

namespace Kerbside.Engine.UI;

/// <summary>
/// Walks the keyboard focus over the buttons of the active focus groups: the menu direction bindings (arrows and the
/// pad's cross unless rebound) move to the nearest button in that direction, Tab and Shift+Tab (fixed) go round in
/// reading order, the confirm binding (Enter or the pad's A) presses (pressed look while held, click on release). A button counts only while it is shown, interactable, mostly faded
/// in and the topmost thing under its own centre, so panels covered by an overlay drop out by themselves. When the
/// focused button goes away while the focus is shown, the focus moves to the new panel's default button.
/// </summary>
internal static class FocusNavigator
{
    private const float MinAlpha = 0.5f;
    private const float SameRowPixels = 10f;

    public static void Navigate(UISceneState ui, InputState input, ControlSettings keys)
    {
        if (ui.FocusGroups.Count == 0)
        {
            if (ui.Focused != null) Move(ui, null);
            return;
        }
        if (input.MouseDelta != Vector2.Zero || input.GetMouseButtonDown(0)) ui.FocusVisible = false;

        var direction = Vector2.Zero;
        if (keys.Pressed(input, InputAction.MenuUp)) direction = -Vector2.UnitY;
        else if (keys.Pressed(input, InputAction.MenuDown)) direction = Vector2.UnitY;
        else if (keys.Pressed(input, InputAction.MenuLeft)) direction = -Vector2.UnitX;
        else if (keys.Pressed(input, InputAction.MenuRight)) direction = Vector2.UnitX;
        bool tab = input.GetKeyDown(Key.Tab);
        bool back = tab && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        bool submitDown = keys.Pressed(input, InputAction.Confirm);
        bool submitUp = keys.Released(input, InputAction.Confirm);
        bool moved = direction != Vector2.Zero || tab;

        var focused = ui.Focused;
        if (focused != null && !IsCandidate(ui, focused, fadingIsFine: true))
        {
            Move(ui, null);
            focused = null;
        }
        if (focused == null)
        {
            // A first arrow only shows where the focus is; a first Enter presses the panel's default button, which
            // a newcomer sees highlighted as the one to press. After a page change the shown focus follows at once.
            if (!(moved || submitDown || ui.FocusVisible)) return;
            var first = DefaultCandidate(ui);
            if (first == null) return;
            ui.FocusVisible = true;
            Move(ui, first);
            if (submitDown && !moved) ui.KeyPressed = first;
            if (submitUp && ui.KeyPressed == first)
            {
                ui.KeyPressed = null;
                first.Click();
            }
            SyncLook(ui);
            return;
        }

        if (moved || submitDown)
        {
            if (!ui.FocusVisible)
            {
                // The focus was hidden by the mouse: the key shows it again where it was.
                ui.FocusVisible = true;
                SyncLook(ui);
                return;
            }
            if (moved)
            {
                Gather(ui);
                var next = tab ? InReadingOrder(ui, focused, back ? -1 : 1) : Nearest(ui, focused, direction);
                if (next != null) Move(ui, next);
            }
            else ui.KeyPressed = focused;
        }
        if (submitUp && ui.KeyPressed != null)
        {
            var pressed = ui.KeyPressed;
            ui.KeyPressed = null;
            pressed.IsKeyPressed = false;
            if (pressed == ui.Focused) pressed.Click();
        }
        SyncLook(ui);
    }

    /// <summary>Moves the focus, keeping the old and the new button's looks right.</summary>
    public static void Move(UISceneState ui, UIButton? button)
    {
        if (ui.Focused == button) return;
        if (ui.Focused != null)
        {
            ui.Focused.IsFocused = false;
            ui.Focused.IsKeyPressed = false;
        }
        ui.KeyPressed = null;
        ui.Focused = button;
        SyncLook(ui);
    }

    private static void SyncLook(UISceneState ui)
    {
        if (ui.Focused == null) return;
        ui.Focused.IsFocused = ui.FocusVisible;
        ui.Focused.IsKeyPressed = ui.FocusVisible && ui.KeyPressed == ui.Focused;
    }

    /// <summary>True when the button can take the focus; a panel's default may take it while its panel still fades in.</summary>
    private static bool IsCandidate(UISceneState ui, UIButton button, bool fadingIsFine = false)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable) return false;
        var rect = button.Rect;
        if (rect == null || (!fadingIsFine && rect.DrawAlpha < MinAlpha) || !InActiveGroup(button)) return false;
        return PointerRouter.ButtonAt(ui, rect.ScreenCenter) == button;
    }

    private static bool InActiveGroup(UIButton button)
    {
        var group = button.GetComponentInParent<UIFocusGroup>();
        return group != null && group.IsActiveAndEnabled;
    }

    /// <summary>Fills <see cref="UISceneState.FocusCandidates"/> with every button that can take the focus now.</summary>
    private static void Gather(UISceneState ui)
    {
        var list = ui.FocusCandidates;
        list.Clear();
        var groups = ui.FocusGroups;
        for (int g = 0; g < groups.Count; g++)
        {
            if (!groups[g].IsActiveAndEnabled) continue;
            ui.FocusScratch.Clear();
            groups[g].Object.CollectInChildren(ui.FocusScratch);
            for (int i = 0; i < ui.FocusScratch.Count; i++)
            {
                var b = ui.FocusScratch[i];
                if (!list.Contains(b) && IsCandidate(ui, b)) list.Add(b);
            }
        }
    }

    private static UIButton? DefaultCandidate(UISceneState ui)
    {
        var groups = ui.FocusGroups;
        for (int g = groups.Count - 1; g >= 0; g--)
        {
            if (!groups[g].IsActiveAndEnabled) continue;
            var defaults = groups[g].DefaultButtons;
            for (int i = 0; i < defaults.Length; i++)
            {
                if (defaults[i] is { } d && IsCandidate(ui, d, fadingIsFine: true)) return d;
            }
        }
        Gather(ui);
        return InReadingOrder(ui, null, 1);
    }

    private static UIButton? Nearest(UISceneState ui, UIButton from, Vector2 direction)
    {
        var c = from.Rect!.ScreenCenter;
        UIButton? best = null;
        float bestScore = float.MaxValue;
        var list = ui.FocusCandidates;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == from) continue;
            var v = list[i].Rect!.ScreenCenter - c;
            float along = Vector2.Dot(v, direction);
            if (along < 1f) continue;
            float across = (v - along * direction).Length();
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = list[i];
            }
        }
        return best;
    }

    /// <summary>The candidate after (or before) <paramref name="from"/> in reading order, going round; the first one when none.</summary>
    private static UIButton? InReadingOrder(UISceneState ui, UIButton? from, int step)
    {
        var list = ui.FocusCandidates;
        if (list.Count == 0) return null;
        // Insertion sort: short lists, no allocation.
        for (int i = 1; i < list.Count; i++)
        {
            var b = list[i];
            int j = i - 1;
            while (j >= 0 && Before(b, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = b;
        }
        int at = from == null ? -1 : list.IndexOf(from);
        if (at < 0) return list[0];
        return list[((at + step) % list.Count + list.Count) % list.Count];
    }

    private static bool Before(UIButton a, UIButton b)
    {
        var pa = a.Rect!.ScreenCenter;
        var pb = b.Rect!.ScreenCenter;
        if (MathF.Abs(pa.Y - pb.Y) > SameRowPixels) return pa.Y < pb.Y;
        return pa.X < pb.X;
    }
}
