/*
 * Builds the demo's whole menu in one call to Build, which creates the panels, wires the buttons
 * and returns the canvas. After that, behaviour lives in click handlers that capture the local
 * widgets, and in the DemoGauge and DemoHeightText components attached along the way. Order
 * matters: both pages and their tweens come before the buttons that switch them, and the minimap
 * before the buttons that change its height. The scene's landmarks must already exist, because
 * their markers are attached during the build.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Theme;

namespace Kerbside.Content.Scenes.Demo;

/// <summary>
/// The UI show piece of the demo scene: a title, two pages that slide between each other, buttons with Chinese and
/// English labels, a minimap following the orbiting camera with markers, a needle, a bar and a pedal.
/// </summary>
public static class DemoMenu
{
    public const string CanvasName = "Demo Menu";

    /// <summary>
    /// The followed object is handed on to the minimap; when it is null the map is still built, but
    /// gets no target and no arrow marker.
    /// </summary>
    public static Canvas Build(Scene scene, SceneObject? follow = null)
    {
        var canvas = GameSkin.Canvas(scene, CanvasName);
        var root = canvas.Object;
        var skin = canvas.Skin;

        // Title card, top left.
        var title = UIBuild.Panel(root, "Title", UIAnchor.TopLeft, new Vector2(420f, 116f), new Vector2(28f, 28f)).Object;
        UIBuild.Icon(title, "Logo", UIIcon.Car, UIAnchor.Left, 64f, new Vector2(24f, 0f), skin.ButtonColor);
        UIBuild.Label(title, "Name", "Kerbside", UIAnchor.TopLeft, new Vector2(300f, 50f), new Vector2(104f, 14f), 40f, TextAlignment.Left).Bold = true;
        UIBuild.Label(title, "Subtitle", "小镇驾驶 · Town driving", UIAnchor.TopLeft, new Vector2(300f, 36f), new Vector2(104f, 64f),
            24f, TextAlignment.Left, skin.MutedTextColor);

        // Two pages in the same place on the left; the page tweens slide them in from the left.
        var main = Page(root, "Main Page", "主菜单  Main menu");
        var settings = Page(root, "Settings Page", "设置  Settings");
        var mainTween = UIBuild.PageTween(main.GetComponent<UIRect>()!, new Vector2(-420f, 0f));
        var settingsTween = UIBuild.PageTween(settings.GetComponent<UIRect>()!, new Vector2(-420f, 0f));
        // Both pages occupy the same rectangle, so the menu starts with only the main one active.
        settings.SetActive(false);
        // Takes each page together with its own tween, so one function serves both directions:
        // Settings passes main as leaving, Back passes it as arriving.
        void Show(SceneObject leaving, UITween leavingTween, SceneObject arriving, UITween arrivingTween)
        {
            // Leaving plays backwards and hides itself at its start; arriving restarts.
            leavingTween.PlayBackwards();
            // The arriving page is inactive, either from the build or from its own last exit, so
            // it is switched on before its tween restarts.
            arriving.SetActive(true);
            arrivingTween.Restart();
        }

        // Created before the Drive and Garage buttons because their handlers write their replies
        // into it.
        var status = UIBuild.Label(main, "Status", "点一个按钮 · Press a button", UIAnchor.Bottom, new Vector2(380f, 34f), new Vector2(0f, -22f),
            20f, TextAlignment.Center, skin.MutedTextColor);
        UIBuild.Button(main, "Drive", "开始驾驶  Drive", UIAnchor.Top, new Vector2(340f, 64f), new Vector2(0f, 100f),
            () => status.Text = "出发！ Off we go!");
        UIBuild.Button(main, "Garage", "车库  Garage", UIAnchor.Top, new Vector2(340f, 64f), new Vector2(0f, 180f),
            () => status.Text = "车库已关闭 · The garage is closed", skin.SecondaryButtonColor, UIPalette.Text);
        UIBuild.Button(main, "Settings", "设置  Settings", UIAnchor.Top, new Vector2(340f, 64f), new Vector2(0f, 260f),
            () => Show(main, mainTween, settings, settingsTween), skin.SecondaryButtonColor, UIPalette.Text);
        var locked = UIBuild.Button(main, "Locked", "锁定  Locked", UIAnchor.Top, new Vector2(340f, 64f), new Vector2(0f, 340f),
            color: UIPalette.TextMuted, textColor: UIPalette.TextDark);
        locked.Interactable = false;
        UIBuild.Icon(locked.Object, "Lock", UIIcon.Lock, UIAnchor.Left, 30f, new Vector2(22f, 0f), UIPalette.TextDark);

        // Settings: the minimap height (kept in the preference store), switches with icons.
        UIBuild.Label(settings, "Height Caption", "小地图高度  Minimap height", UIAnchor.Top, new Vector2(340f, 34f), new Vector2(0f, 96f),
            22f, TextAlignment.Center, skin.MutedTextColor);
        // Left empty here; DemoHeightText writes the first value and ShowHeight each later one.
        var heightText = UIBuild.Label(settings, "Height", "", UIAnchor.Top, new Vector2(160f, 50f), new Vector2(0f, 140f), 34f);
        heightText.Bold = true;
        // Belongs to the canvas root, not the settings page, so it stays visible on both pages; it
        // is built here because the height handlers below capture it.
        var minimap = Minimap(root, follow);
        MarkLandmarks(scene, skin);
        void ShowHeight() => heightText.SetNumber(default, (long)MathF.Round(minimap.Height), " m");
        UIBuild.IconButton(settings, "Lower", UIIcon.Back, UIAnchor.Top, 60f, new Vector2(-120f, 135f), () =>
        {
            // Steps down by 20 and stops at 40: from 140, five presses reach 40 and a sixth
            // changes nothing. A height of 50 also lands on 40, not 30.
            minimap.Height = MathF.Max(40f, minimap.Height - 20f);
            ShowHeight();
        });
        UIBuild.IconButton(settings, "Higher", UIIcon.Next, UIAnchor.Top, 60f, new Vector2(120f, 135f), () =>
        {
            // The upper stop is 400, which thirteen presses reach from 140.
            minimap.Height = MathF.Min(400f, minimap.Height + 20f);
            ShowHeight();
        });
        // The first height is written from the component's Start, not during the build, because
        // the display may replace its initial 140 with the stored value.
        minimap.Object.AddComponent(new DemoHeightText { Display = minimap, Text = heightText });

        var musicOn = UIBuild.IconButton(settings, "Music On", UIIcon.Music, UIAnchor.Top, 72f, new Vector2(-60f, 230f));
        var musicOff = UIBuild.IconButton(settings, "Music Off", UIIcon.Mute, UIAnchor.Top, 72f, new Vector2(-60f, 230f), color: UIPalette.Danger);
        // The two buttons share one spot, so just one may be active at a time. Their handlers are
        // added after both exist, since each hides its own button and shows the other.
        musicOff.Object.SetActive(false);
        musicOn.OnClick.Add(() => { musicOn.Object.SetActive(false); musicOff.Object.SetActive(true); });
        musicOff.OnClick.Add(() => { musicOff.Object.SetActive(false); musicOn.Object.SetActive(true); });
        UIBuild.IconButton(settings, "Camera", UIIcon.Camera, UIAnchor.Top, 72f, new Vector2(60f, 230f));
        UIBuild.Button(settings, "Back", "返回  Back", UIAnchor.Bottom, new Vector2(300f, 60f), new Vector2(0f, -30f),
            () => Show(settings, settingsTween, main, mainTween));
        // Finds the button by the name given just above; rename both together, or the lookup
        // returns null.
        UIBuild.Icon(settings.FindChild("Back")!, "Arrow", UIIcon.Back, UIAnchor.Left, 28f, new Vector2(20f, 0f), UIPalette.TextDark);

        // Dashboard strip, bottom centre: a turning needle, a bar and a radial dial.
        var dash = UIBuild.Panel(root, "Dashboard", UIAnchor.Bottom, new Vector2(470f, 120f), new Vector2(70f, -24f)).Object;
        // The track is the parent of the dial, hole and needle, so moving it moves the whole
        // instrument; it shows wherever the dial on top is not filled.
        var dialBack = UIBuild.Image(dash, "Dial Track", skin.Circle, UIAnchor.Left, new Vector2(92f), new Vector2(22f, 0f), skin.InsetColor);
        dialBack.BlocksPointer = false;
        var dial = UIBuild.Image(dialBack.Object, "Dial", skin.Circle, UIAnchor.Center, new Vector2(92f), default, skin.SecondaryButtonColor);
        // Radial fill makes the FillAmount that DemoGauge sets each frame sweep round the circle.
        dial.Fill = ImageFill.Radial;
        dial.BlocksPointer = false;
        // A disc in the panel's colour covers the dial's middle, leaving a ring (92 - 64) / 2 = 14
        // units wide.
        UIBuild.Image(dialBack.Object, "Dial Hole", skin.Circle, UIAnchor.Center, new Vector2(64f), default, skin.PanelColor).BlocksPointer = false;
        var needle = UIBuild.Image(dialBack.Object, "Needle", skin.Button, UIAnchor.Center, new Vector2(40f, 6f), default, skin.ButtonColor);
        needle.BlocksPointer = false;
        // Moves the pivot from the needle's middle to its left end, so it turns like a clock hand
        // about the dial's centre. At 40 units long it passes the hole's radius of 32 and ends
        // within the ring.
        needle.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0f, 0.5f);
        UIBuild.Label(dash, "Bar Caption", "动力  Boost", UIAnchor.TopLeft, new Vector2(260f, 30f), new Vector2(130f, 20f), 20f, TextAlignment.Left, skin.MutedTextColor);
        var bar = UIBuild.Bar(dash, "Boost", UIAnchor.TopLeft, new Vector2(200f, 26f), new Vector2(130f, 60f), UIPalette.Gold, 0.6f);
        var pedal = UIBuild.Button(dash, "Pedal", "油门 Gas", UIAnchor.Right, new Vector2(110f, 84f), new Vector2(-18f, 0f), color: new Color(0.35f, 0.8f, 0.45f));
        // Relies on the button having a child named "Label" that carries its text; DemoGauge
        // rewrites that text when the pedal is pressed or released.
        var pedalText = pedal.Object.FindChild("Label")!.GetComponent<UIText>()!;
        pedalText.FontSize = 22f;
        // Added once all its parts exist. From its first update it drives the bar, so the 0.6
        // given above is only a starting value.
        dash.AddComponent(new DemoGauge
        {
            Needle = needle.Object.GetComponent<UIRect>(),
            Bar = bar,
            Dial = dial,
            Pedal = pedal,
            PedalText = pedalText,
        });

        // A note on the right, under the map, with text in both scripts wrapping to its width.
        var note = UIBuild.Panel(root, "Note", UIAnchor.Right, new Vector2(300f, 150f), new Vector2(-28f, 40f), skin.InsetColor).Object;
        UIBuild.Label(note, "Text", "按住油门，指针就会转到头。Hold the pedal and the needle swings all the way.",
            UIAnchor.Center, new Vector2(268f, 126f), default, 20f, TextAlignment.Center);
        return canvas;
    }

    /// <summary>Markers on what the demo scene has: the falling block and the lamps.</summary>
    private static void MarkLandmarks(Scene scene, UISkin skin)
    {
        // Landmarks are found by name and a missing one is skipped, so the menu also builds in a
        // scene without them. Each call adds new markers, so run it once per scene.
        scene.FindByName("Falling block")?.AddComponent(new MinimapMarker { Icon = skin.Icon(UIIcon.Star), Color = UIPalette.Gold, Size = 20f });
        var lamps = scene.FindByName("Lamps");
        if (lamps == null) return;
        foreach (var lamp in lamps.Children)
        {
            // One marker goes on each direct child of the lamps object present now; a lamp added
            // later gets none.
            lamp.AddComponent(new MinimapMarker { Icon = skin.Icon(UIIcon.Pin), Color = skin.SecondaryButtonColor, Size = 16f, ClampToEdge = true });
        }
    }

    /// <summary>
    /// Builds the frame the two pages share. The header takes the top 70 units, so callers place
    /// their content lower, from 96 down.
    /// </summary>
    private static SceneObject Page(SceneObject root, string name, string heading)
    {
        var page = UIBuild.Panel(root, name, UIAnchor.Left, new Vector2(400f, 460f), new Vector2(28f, 36f)).Object;
        var skin = UIBuild.SkinOf(root);
        var header = UIBuild.Image(page, "Header", skin.Panel, UIAnchor.Top, new Vector2(400f, 70f), new Vector2(0f, 0f), skin.InsetColor);
        header.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0f);
        UIBuild.Label(header.Object, "Heading", heading, UIAnchor.Center, new Vector2(360f, 50f), default, 30f).Bold = true;
        return page;
    }

    private static MinimapDisplay Minimap(SceneObject root, SceneObject? follow)
    {
        var skin = UIBuild.SkinOf(root);
        // A round map in a round frame, so it can turn with the heading.
        var ring = UIBuild.Image(root, "Minimap Frame", skin.Circle, UIAnchor.TopRight, new Vector2(236f), new Vector2(-28f, 28f), skin.PanelColor);
        // The shadow is made for the frame's 236 units; change both sizes together.
        ring.ShadowSprite = skin.RoundShadow(236f);
        ring.ShadowSpread = skin.ShadowBlur * 0.6f;
        ring.Round = true;
        var frame = ring.Object;
        // No sprite is given, as the picture is the display's concern. At 212 units inside 236,
        // the frame shows as a rim 12 wide.
        var image = UIBuild.Image(frame, "Minimap", null, UIAnchor.Center, new Vector2(212f));
        image.Round = true;
        var display = image.Object.AddComponent(new MinimapDisplay { Height = 140f, RotateWithTarget = true });
        if (follow != null)
        {
            display.Target = follow.Transform;
            // The arrow turns with the followed object. The marker is added to that object itself,
            // not to the canvas, so it does not belong to the menu's own tree.
            follow.AddComponent(new MinimapMarker { Icon = skin.Icon(UIIcon.Arrow), Color = skin.ButtonColor, Size = 22f, RotateWithObject = true, Order = 10 });
        }
        var pill = UIBuild.Image(frame, "Caption", skin.Button, UIAnchor.Bottom, new Vector2(150f, 32f), new Vector2(0f, 6f), skin.PanelColor);
        UIBuild.Label(pill.Object, "Text", "小地图 Minimap", UIAnchor.Center, new Vector2(150f, 30f), default, 18f);
        return display;
    }
}
