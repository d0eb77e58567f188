/*
 * Builds the widgets that show time, distance, speed and engine state, and hands each to the
 * object that writes it. The clock texts go into the parts for the finish lines, the trip texts
 * and the mode-dependent groups go to the level controller, and the dashboard goes to the camera
 * as its CarUI. Texts set here are starting values. Nothing is updated in this class; components
 * such as TimerShow, BoostIndicator and DashboardRefresh are attached to do that.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;
using Kerbside.Game.Theme;
using Kerbside.Content.Texts;
using Kerbside.Game.Services;

namespace Kerbside.Content.Hud;

/// <summary>The driving read-outs: level clock and reference time, free-mode clock, distance and speed, and the dashboard.</summary>
public static class HudReadouts
{
    /// <summary>Minutes the free-mode clock starts from.</summary>
    public const float FreeModeMinutes = 30f;

    /// <summary>
    /// The clock step fills parts.ClockText, FractionText and BestTimeText, which GameplayHud reads
    /// afterwards to make the FinishHud, so this must run before that.
    /// </summary>
    public static void Build(SceneObject hud, GameplayHudParts parts, LevelManager lm, VehicleCamera camera)
    {
        BuildClock(hud, parts, lm);
        BuildTrip(hud, lm);
        BuildDashboard(hud, camera);
    }

    /// <summary>
    /// Puts two clocks into one panel: the level clock with its reference time, and the free-mode
    /// clock laid over the same place. Which one is seen depends on the controller switching
    /// besttimeUI and FreemodeTimer.
    /// </summary>
    private static void BuildClock(SceneObject hud, GameplayHudParts parts, LevelManager lm)
    {
        var panel = UIBuild.Panel(hud, "Clock", UIAnchor.TopLeft, new Vector2(236f, 108f), new Vector2(18f, 18f), HudStyle.Glass);
        // A read-out is not a control, so its panel must not swallow presses.
        panel.BlocksPointer = false;
        var p = panel.Object;

        // The level's finish line writes these two; in the free mode the free-mode clock takes their place.
        var clock = UIBuild.Label(p, "Time", "", UIAnchor.TopLeft, new Vector2(130f, 48f), new Vector2(16f, 30f),
            HudStyle.Big, TextAlignment.Left, UIPalette.Text);
        // Starts empty, as does the fraction, so nothing stands under the free-mode clock unless a
        // finish line writes to them.
        clock.Bold = true;
        clock.Shadow = true;
        var fraction = UIBuild.Label(p, "Fraction", "", UIAnchor.TopLeft, new Vector2(56f, 30f), new Vector2(140f, 46f),
            22f, TextAlignment.Left, UIPalette.Gold);
        parts.ClockText = clock;
        parts.FractionText = fraction;

        // The reference-time display, which the free mode hides, also carries the clock's caption.
        var goal = UIBuild.Fill(p, "Best time").Object;
        UIBuild.Label(goal, "Caption", "TIME LEFT", UIAnchor.TopLeft, new Vector2(200f, 22f), new Vector2(18f, 10f),
            HudStyle.Caption, TextAlignment.Left, UIPalette.TextMuted).Localized(TextTable.Gameplay);
        var best = UIBuild.Rect(goal, "Reference", UIAnchor.BottomLeft, new Vector2(200f, 24f), new Vector2(18f, -8f)).Object;
        UIBuild.Icon(best, "Star", UIIcon.Star, UIAnchor.Left, 18f, new Vector2(0f, 0f), UIPalette.Gold);
        UIBuild.Label(best, "Caption", "BEST", UIAnchor.Left, new Vector2(50f, 24f), new Vector2(24f, 0f), HudStyle.Caption, TextAlignment.Left, UIPalette.TextMuted).Localized(TextTable.Gameplay);
        // Shows dashes until a finish line writes the reference time.
        parts.BestTimeText = UIBuild.Label(best, "Value", "--:--", UIAnchor.Left, new Vector2(90f, 24f), new Vector2(70f, 0f), 20f, TextAlignment.Left, UIPalette.Gold);
        // Hiding this group removes the caption, star and reference time together, but not the
        // clock digits, which are children of the panel.
        lm.besttimeUI = goal;

        // The group starts 30 down, so its children's offsets are 30 less than those of the level
        // clock: the caption at -20 lands at 10, the digits at 0 land at 30 and the fraction at 16
        // lands at 46, exactly over their counterparts.
        var free = UIBuild.Rect(p, "Free mode clock", UIAnchor.TopLeft, new Vector2(220f, 60f), new Vector2(0f, 30f)).Object;
        UIBuild.Label(free, "Caption", "FREE DRIVE", UIAnchor.TopLeft, new Vector2(200f, 22f), new Vector2(18f, -20f),
            HudStyle.Caption, TextAlignment.Left, UIPalette.TextMuted).Localized(TextTable.Gameplay);
        // This starting text repeats FreeModeMinutes by hand; change the two together.
        var freeClock = UIBuild.Label(free, "Time", "30:00", UIAnchor.TopLeft, new Vector2(130f, 48f), new Vector2(16f, 0f),
            HudStyle.Big, TextAlignment.Left, UIPalette.Text);
        freeClock.Bold = true;
        freeClock.Shadow = true;
        var freeFraction = UIBuild.Label(free, "Fraction", ":00", UIAnchor.TopLeft, new Vector2(56f, 30f), new Vector2(140f, 16f),
            22f, TextAlignment.Left, UIPalette.Gold);
        // The timer sits on the group that is switched off next, so it belongs to the free mode
        // and comes into play when the controller activates the group.
        free.AddComponent(new TimerShow { minutes = FreeModeMinutes, seconds = 0f, _text = freeClock, _text2 = freeFraction });
        free.SetActive(false);
        lm.FreemodeTimer = free;
    }

    /// <summary>
    /// Distance fills the left half and speed the right, with a thin divider between them. The
    /// controller gets both number texts and writes them.
    /// </summary>
    private static void BuildTrip(SceneObject hud, LevelManager lm)
    {
        var panel = UIBuild.Panel(hud, "Trip", UIAnchor.Top, new Vector2(300f, 64f), new Vector2(0f, 18f), HudStyle.Glass);
        panel.BlocksPointer = false;
        var p = panel.Object;
        // The number is the distance in tens of metres: straight to the target, or driven so far in free mode. The
        // scene may be built before the mode is chosen: each caption shows itself in its own mode as the level starts.
        foreach (var (caption, free) in (ReadOnlySpan<(string, bool)>)[("TO TARGET  x10 m", false), ("DRIVEN  x10 m", true)])
        {
            var label = UIBuild.Label(p, "Distance caption", caption, UIAnchor.TopLeft, new Vector2(140f, 20f), new Vector2(18f, 8f), HudStyle.Caption, TextAlignment.Left, UIPalette.TextMuted).Localized(TextTable.Gameplay);
            // Both captions occupy the same spot, so the flag has to differ between them or they
            // would show on top of each other.
            label.Object.AddComponent(new FreeModeShown { inFreeMode = free });
        }
        // The unit is in the caption: a reading of 25 means 250 m.
        var distance = UIBuild.Label(p, "Distance", "0", UIAnchor.TopLeft, new Vector2(140f, 34f), new Vector2(18f, 26f), 28f, TextAlignment.Left, UIPalette.Text);
        distance.Bold = true;
        lm.destanccetxt = distance;
        UIBuild.Image(p, "Divider", null, UIAnchor.Center, new Vector2(2f, 40f), default, new Color(1f, 1f, 1f, 0.18f)).BlocksPointer = false;
        UIBuild.Label(p, "Speed caption", "SPEED", UIAnchor.TopRight, new Vector2(130f, 20f), new Vector2(-18f, 8f), HudStyle.Caption, TextAlignment.Right, UIPalette.TextMuted).Localized(TextTable.Gameplay);
        // The unit is part of this text, so whoever writes it must include it; the dashboard's
        // speed has a separate unit label instead.
        var speed = UIBuild.Label(p, "Speed", "0 km/h", UIAnchor.TopRight, new Vector2(130f, 34f), new Vector2(-18f, 26f), 28f, TextAlignment.Right, UIPalette.Text);
        speed.Bold = true;
        lm.speedtxt = speed;
    }

    /// <summary>
    /// Layers the dial from back to front: face, markings, texts, needle, then hub. The order of
    /// creation matters, because the hub has to cover the root of the needle.
    /// </summary>
    private static void BuildDashboard(SceneObject hud, VehicleCamera camera)
    {
        // Beside the steering controls, clear of the car, whatever the window's shape.
        var dash = UIBuild.Rect(hud, "Dashboard", UIAnchor.BottomLeft, new Vector2(250f, 250f), new Vector2(290f, -6f)).Object;
        // Shrinks the whole dashboard, so sizes below are before scaling: the dial's 228 appears
        // as about 187.
        dash.GetComponent<UIRect>()!.Scale = new Vector2(0.82f, 0.82f);
        var face = UIBuild.Image(dash, "Face", Sprite.Circle(256), UIAnchor.Center, new Vector2(236f), default, HudStyle.Glass);
        face.BlocksPointer = false;
        UIBuild.Image(dash, "Dial", HudSprites.Dial, UIAnchor.Center, new Vector2(228f), default, new Color(1f, 1f, 1f, 0.9f)).BlocksPointer = false;
        UIBuild.Image(dash, "Red zone", HudSprites.DialRedZone, UIAnchor.Center, new Vector2(228f), default, HudStyle.Brake).BlocksPointer = false;
        UIBuild.Label(dash, "Rpm caption", "RPM x1000", UIAnchor.Center, new Vector2(120f, 18f), new Vector2(0f, -40f), 13f, TextAlignment.Center, UIPalette.TextMuted).Localized(TextTable.Gameplay);

        // Holds the bare number, as the unit is the label below it.
        var speed = UIBuild.Label(dash, "Speed", "0", UIAnchor.Center, new Vector2(140f, 56f), new Vector2(0f, 42f), 48f, TextAlignment.Center, UIPalette.Text);
        speed.Bold = true;
        speed.Shadow = true;
        UIBuild.Label(dash, "Unit", "km/h", UIAnchor.Center, new Vector2(80f, 20f), new Vector2(0f, 76f), HudStyle.Caption, TextAlignment.Center, UIPalette.TextMuted).Localized(TextTable.Gameplay);

        var gearBox = UIBuild.Panel(dash, "Gear", UIAnchor.Center, new Vector2(44f, 44f), new Vector2(62f, 8f), HudStyle.GlassLight);
        gearBox.BlocksPointer = false;
        // Shows N until the camera's gear text is first written.
        var gear = UIBuild.Label(gearBox.Object, "Text", "N", UIAnchor.Center, new Vector2(44f, 44f), default, 30f, TextAlignment.Center, UIPalette.White);
        gear.Bold = true;

        // The needle turns about the dial's centre; at angle 0 it points to the right.
        var needle = UIBuild.Image(dash, "Needle", HudSprites.Needle, UIAnchor.Center, new Vector2(100f, 12f), default, UIPalette.Hex(0xFF5A36FF));
        // On a length of 100 this puts the turning point 4 from the left end, so the tip reaches
        // 96 from the centre, within the dial's radius of 114, and the short tail stays under the
        // hub, whose radius is 11.
        needle.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.04f, 0.5f);
        needle.BlocksPointer = false;
        UIBuild.Image(dash, "Hub", HudSprites.Hub, UIAnchor.Center, new Vector2(22f), default, UIPalette.Hex(0x2A3340FF)).BlocksPointer = false;

        var boost = UIBuild.Rect(dash, "Boost", UIAnchor.Bottom, new Vector2(200f, 18f), new Vector2(10f, 4f)).Object;
        // Hangs outside the bar: it covers -28 to -6 from the bar's left end, leaving a gap of 6.
        var flame = UIBuild.Image(boost, "Flame icon", HudSprites.Flame, UIAnchor.Left, new Vector2(22f), new Vector2(-28f, 0f), HudStyle.Boost);
        flame.BlocksPointer = false;
        var fill = UIBuild.Bar(boost, "Bar", UIAnchor.Center, new Vector2(200f, 14f), default, HudStyle.Boost);
        // The pivot matters because the fill is scaled to show the reserve; with a centred pivot
        // it would shrink from both ends.
        var fillRect = fill.Object.GetComponent<UIRect>()!;
        // Scaled from its left end by the boost reserve.
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.Offset = new Vector2(3f, 0f);

        // Above the bar: whether the boost (Shift) can be used now, or is burning.
        var ready = UIBuild.Label(boost, "Boost ready", "BOOST READY", UIAnchor.Top, new Vector2(200f, 16f), new Vector2(0f, -18f), 13f, TextAlignment.Center, HudStyle.Boost).Localized(TextTable.Gameplay);
        // Takes the same place as the ready label, and both end 2 above the bar: -20 + 18 and -18
        // + 16 are both -2. BoostIndicator gets the two objects to switch between them.
        var burning = UIBuild.Label(boost, "Boost burning", "BOOST", UIAnchor.Top, new Vector2(200f, 18f), new Vector2(0f, -20f), 16f, TextAlignment.Center, UIPalette.Gold).Localized(TextTable.Gameplay);
        burning.Bold = true;
        boost.AddComponent(new BoostIndicator { camera = camera, ready = ready.Object, burning = burning.Object, flame = flame, bar = fill, color = HudStyle.Boost });

        // The fill is shared: the camera holds it as barShiftGUI and BoostIndicator as its bar, so
        // a change to it affects both. CarUI is set before DashboardRefresh is added, so the
        // widgets are in place when that component starts to use the camera.
        camera.CarUI = new CarUIClass { tachometerNeedle = needle, barShiftGUI = fill, speedText = speed, GearText = gear };
        dash.AddComponent(new DashboardRefresh { camera = camera });
    }
}
