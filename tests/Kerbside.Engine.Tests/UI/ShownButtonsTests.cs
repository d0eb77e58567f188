/*
 * Checks which buttons ShownButtons.Collect lists for a scene laid out on a headless host. One
 * canvas holds a plain button, a disabled one, a nearly transparent one, one on a full-size page,
 * and one on an overlay that starts inactive. The list is read once with the overlay off and once
 * with it on, with a host step after each change to the scene before reading.
 */
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class ShownButtonsTests
{
    [Fact]
    public void Only_buttons_a_pointer_could_press_now_are_listed()
    {
        SceneObject? overlay = null;
        UIButton? off = null, faded = null;
        var (engine, host) = TestEngine.With(scene =>
        {
            var canvas = UIBuild.Canvas(scene).Object;
            UIBuild.Button(canvas, "Open", "Open", UIAnchor.TopLeft, new Vector2(100f, 50f), new Vector2(10f, 10f), () => { });
            off = UIBuild.Button(canvas, "Off", "Off", UIAnchor.TopRight, new Vector2(100f, 50f), new Vector2(-10f, 10f), () => { });
            off.Interactable = false;
            faded = UIBuild.Button(canvas, "Faded", "Faded", UIAnchor.BottomLeft, new Vector2(100f, 50f), new Vector2(10f, -10f), () => { });
            faded.GetComponent<UIRect>()!.Alpha = 0.2f;
            // The page fills the canvas after "Open" was added but has no image, so it doesn't
            // hide that button.
            var page = UIBuild.Fill(canvas, "Page").Object;
            UIBuild.Button(page, "Under", "Under", UIAnchor.Center, new Vector2(200f, 80f), Vector2.Zero, () => { });
            overlay = UIBuild.Fill(canvas, "Overlay").Object;
            overlay.AddComponent(new UIImage { Color = new Kerbside.Engine.Rendering.Color(0f, 0f, 0f, 0.5f) });
            // Placed 120 off centre with a height of 80, so it leaves a gap of 40 to "Under"; when
            // "Under" drops out, the backdrop is the cause, not this button.
            UIBuild.Button(overlay, "OK", "OK", UIAnchor.Center, new Vector2(200f, 80f), new Vector2(0f, 120f), () => { });
            overlay.SetActive(false);
        });
        host.Step();
        string Shown()
        {
            var list = new List<UIButton>();
            ShownButtons.Collect(engine.ActiveScene, list);
            return string.Join(" ", list.Select(b => b.Object.Name));
        }
        Assert.Equal("Open Under", Shown());
        // The overlay's backdrop covers every button below it.
        overlay!.SetActive(true);
        host.Step();
        Assert.Equal("OK", Shown());
        Assert.Equal(new Vector2(1280f, 720f), ShownButtons.ScreenSize(engine.ActiveScene));
    }
}
