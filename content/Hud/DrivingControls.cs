/*
 * Builds the on-screen controls in one layer and connects them to the chase camera. Build makes
 * the layer, then the steering, pedal and view-button groups inside it, and leaves those three
 * groups in lm.Controller. The back pedal, handbrake and boost call the camera straight from their
 * pointer events, while the wheel, the arrows and the forward pedal are handed to components that
 * hold the camera as their relay. Two of the watching components sit on the parent rather than in
 * the layer, so they outlive its being hidden. The small factories at the end give the buttons
 * their shared look.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.Controls;
using Kerbside.Game.Level;
using Kerbside.Game.Theme;
using Kerbside.Content.Texts;
using Kerbside.Game.Services;

namespace Kerbside.Content.Hud;

/// <summary>
/// The on-screen driving controls: steering wheel or arrow buttons (by the stored steering style), forward and back
/// pedals, handbrake, boost, view switch, reset and pause. Each relays through the chase camera.
/// </summary>
public static class DrivingControls
{
    /// <summary>
    /// Taken from CruisePedal so that the back pedal, wired here, presses with the same strength as
    /// that component's constant, with the sign reversed.
    /// </summary>
    public const float PedalValue = CruisePedal.PedalValue;

    /// <summary>
    /// SteeringLayout receives the icon values lm holds at this moment, so lm.wheelSteer and
    /// lm.ArrowSteer must be filled before the call; GameplayHud builds the menus first for that
    /// reason.
    /// </summary>
    public static void Build(SceneObject parent, LevelManager lm, VehicleCamera camera)
    {
        // One layer for all of them, shown for the mouse and fingers and hidden while the keys drive.
        var hud = UIBuild.Fill(parent, "Touch controls").Object;
        // Placed on the parent, not on the layer it is given: hiding the layer must not also stop
        // the component that has to show it again.
        parent.AddComponent(new TouchControlsShown { layer = hud });
        // Wheel and arrows are both built into this same corner and overlap. No choice is made
        // here; SteeringLayout gets both objects and both icons.
        var steering = UIBuild.Rect(hud, "Steering", UIAnchor.BottomLeft, new Vector2(300f, 260f), new Vector2(24f, -20f)).Object;
        var wheel = BuildWheel(steering, camera);
        var arrows = BuildArrows(steering, camera);
        steering.AddComponent(new SteeringLayout { wheel = wheel, arrows = arrows, wheelIcon = lm.wheelSteer, arrowIcon = lm.ArrowSteer });

        var pedals = BuildPedals(hud, parent, camera);
        var buttons = BuildViewButtons(hud, lm, camera);
        // Holds the three groups and not the layer itself, which belongs to TouchControlsShown, so
        // the two can be switched independently.
        lm.Controller = [steering, pedals, buttons];
    }

    /// <summary>
    /// Makes the wheel a button as well as an image, because SteeringWheelControl works from the
    /// button's pointer state and relays to the camera.
    /// </summary>
    private static SceneObject BuildWheel(SceneObject parent, VehicleCamera camera)
    {
        // Y grows downwards, so a negative offset moves up. With the centred pivot set next, the
        // offset places the wheel's centre: 115 up is half of 230, which rests its lower edge on
        // the bottom of the group.
        var image = UIBuild.Image(parent, "Steering wheel", HudSprites.SteeringWheel, UIAnchor.BottomLeft, new Vector2(230f), new Vector2(135f, -115f), HudStyle.Control);
        // The wheel turns about its own centre.
        image.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        image.ShadowSprite = Sprite.Circle(128);
        image.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        image.ShadowOffset = new Vector2(0f, 6f);
        image.ShadowSpread = 8f;
        var button = image.Object.AddComponent(new UIButton { TargetGraphic = image });
        image.Object.AddComponent(new SteeringWheelControl { button = button, relay = camera });
        return image.Object;
    }

    /// <summary>
    /// Both arrows report through one SteerButtons component on the group, which sees the two
    /// buttons together instead of having separate handlers on each.
    /// </summary>
    private static SceneObject BuildArrows(SceneObject parent, VehicleCamera camera)
    {
        var group = UIBuild.Rect(parent, "Arrow buttons", UIAnchor.BottomLeft, new Vector2(300f, 150f), Vector2.Zero).Object;
        var left = PlateControl(group, "Left", HudSprites.ArrowLeft, new Vector2(0f, 0f));
        // The left plate is 130 wide, so starting at 146 leaves a gap of 16, and the right one
        // ends at 276, inside the group's 300.
        var right = PlateControl(group, "Right", HudSprites.ArrowRight, new Vector2(146f, 0f));
        group.AddComponent(new SteerButtons { left = left, right = right, relay = camera });
        return group;
    }

    /// <summary>A square glass plate with an icon, held to steer.</summary>
    private static UIButton PlateControl(SceneObject parent, string name, Sprite icon, Vector2 offset)
    {
        var skin = UIBuild.SkinOf(parent);
        var plate = UIBuild.Image(parent, name, skin.Panel, UIAnchor.BottomLeft, new Vector2(130f), offset, HudStyle.Glass);
        plate.ShadowSprite = skin.PanelShadow;
        plate.ShadowColor = skin.ShadowColor;
        plate.ShadowOffset = new Vector2(0f, 4f);
        plate.ShadowSpread = 10f;
        // The icon lets the pointer through, so a press in the middle of the plate still lands on
        // the plate's button.
        UIBuild.Image(plate.Object, "Icon", icon, UIAnchor.Center, new Vector2(86f), default, HudStyle.Control).BlocksPointer = false;
        return plate.Object.AddComponent(new UIButton { TargetGraphic = plate, TintFadeSeconds = 0.04f });
    }

    /// <summary>
    /// Needs both objects: the group goes under the hideable layer, while CruisePedal goes on the
    /// parent. Positions count from the bottom right corner: the forward pedal covers 0 to 104, the
    /// back pedal 120 to 216 and the handbrake 232 to 324, with gaps of 16 inside a width of 330.
    /// </summary>
    private static SceneObject BuildPedals(SceneObject hud, SceneObject parent, VehicleCamera camera)
    {
        var group = UIBuild.Rect(hud, "Pedals", UIAnchor.BottomRight, new Vector2(330f, 330f), new Vector2(-24f, -20f)).Object;

        // Gets no pointer handlers here, unlike the other pedals; CruisePedal receives the button
        // and handles it.
        var gas = ControlButton(group, "Forward pedal", HudSprites.Pedal, UIAnchor.BottomRight, new Vector2(104f, 170f), Vector2.Zero, HudStyle.Gas);
        Caption(gas.Object, "GAS");
        var cruise = UIBuild.Label(gas.Object, "Cruise", "CRUISE", UIAnchor.Center, new Vector2(104f, 22f), new Vector2(0f, 0f), 14f, TextAlignment.Center, UIPalette.Gold).Localized(TextTable.Gameplay);
        cruise.Bold = true;
        cruise.Shadow = true;

        var back = ControlButton(group, "Back pedal", HudSprites.Pedal, UIAnchor.BottomRight, new Vector2(96f, 128f), new Vector2(-120f, 0f), HudStyle.Brake);
        // Press and release are each sent once, so the release handler is what brings the value
        // back to 0.
        back.OnPointerDown.Add(() => camera.CarAccelBack(-PedalValue));
        back.OnPointerUp.Add(() => camera.CarAccelBack(0f));
        Caption(back.Object, "BRAKE");

        var handbrake = RoundControl(group, "Handbrake", HudSprites.Handbrake, new Vector2(-232f, -10f), 92f, HudStyle.Control);
        handbrake.OnPointerDown.Add(() => camera.CarHandBrake(true));
        handbrake.OnPointerUp.Add(() => camera.CarHandBrake(false));

        var boost = RoundControl(group, "Boost", HudSprites.Flame, new Vector2(-10f, -190f), 92f, HudStyle.Boost);
        boost.OnPointerDown.Add(() => camera.CarShift(true));
        boost.OnPointerUp.Add(() => camera.CarShift(false));

        // Outside the layer, so that it keeps watching the keyboard while the on-screen controls are hidden.
        parent.AddComponent(new CruisePedal { pedal = gas, back = back, handbrake = handbrake, sign = cruise.Object, relay = camera });
        return group;
    }

    /// <summary>
    /// The buttons are 62 wide and stepped by 74, leaving gaps of 12; the third ends 210 from the
    /// right edge, inside the group's 220.
    /// </summary>
    private static SceneObject BuildViewButtons(SceneObject hud, LevelManager lm, VehicleCamera camera)
    {
        var group = UIBuild.Rect(hud, "View buttons", UIAnchor.TopRight, new Vector2(220f, 70f), new Vector2(-18f, 18f)).Object;
        UIBuild.IconButton(group, "Pause", UIIcon.Pause, UIAnchor.Right, 62f, Vector2.Zero, lm.PauseMenu1, UIPalette.Accent);
        UIBuild.IconButton(group, "Camera", UIIcon.Camera, UIAnchor.Right, 62f, new Vector2(-74f, 0f), camera.CameraSwitch, HudStyle.GlassLight);
        UIBuild.IconButton(group, "Reset", UIIcon.Retry, UIAnchor.Right, 62f, new Vector2(-148f, 0f), camera.RestCar, HudStyle.GlassLight);
        return group;
    }

    /// <summary>
    /// For controls whose sprite is the whole button, such as the pedals: the colour tints the
    /// shape itself and there is no separate icon.
    /// </summary>
    private static UIButton ControlButton(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 offset, Color colour)
    {
        var image = UIBuild.Image(parent, name, sprite, anchor, size, offset, colour);
        image.ShadowSprite = UIBuild.SkinOf(parent).ButtonShadow;
        image.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        image.ShadowOffset = new Vector2(0f, 5f);
        image.ShadowSpread = 8f;
        return image.Object.AddComponent(new UIButton { TargetGraphic = image, TintFadeSeconds = 0.04f });
    }

    /// <summary>
    /// The colour goes to the icon while the disc stays glass. Icon and shadow both follow the
    /// diameter: 92 gives an icon of 55.2.
    /// </summary>
    private static UIButton RoundControl(SceneObject parent, string name, Sprite icon, Vector2 offset, float diameter, Color colour)
    {
        var skin = UIBuild.SkinOf(parent);
        var disc = UIBuild.Image(parent, name, skin.Circle, UIAnchor.BottomRight, new Vector2(diameter), offset, HudStyle.Glass);
        disc.ShadowSprite = skin.RoundShadow(diameter);
        disc.ShadowColor = skin.ShadowColor;
        disc.ShadowOffset = new Vector2(0f, 4f);
        disc.ShadowSpread = 8f;
        UIBuild.Image(disc.Object, "Icon", icon, UIAnchor.Center, new Vector2(diameter * 0.6f), default, colour).BlocksPointer = false;
        return disc.Object.AddComponent(new UIButton { TargetGraphic = disc, TintFadeSeconds = 0.04f });
    }

    /// <summary>
    /// Sits above the pedal, not on it: 22 high and raised by 24 from the top edge, it leaves a gap
    /// of 2.
    /// </summary>
    private static void Caption(SceneObject pedal, string text)
    {
        var label = UIBuild.Label(pedal, "Caption", text, UIAnchor.Top, new Vector2(100f, 22f), new Vector2(0f, -24f), 15f, TextAlignment.Center, UIPalette.Text).Localized(TextTable.Gameplay);
        label.Bold = true;
        label.Shadow = true;
    }
}
