using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Replays;
using Kerbside.Game.Theme;
using Kerbside.Game.Services;
using Kerbside.Content.Texts;

namespace Kerbside.Content.Hud;

/// <summary>
/// The replay bar along the bottom of the screen (shown only while a run plays again): what is on, then pause,
/// half, normal and double speed, the camera and back to the results; and the replay's own camera.
/// </summary>
public static class ReplayBarBuilder
{
    /// <summary>Above the HUD, the panels and the menus: a replay ends on the results panel.</summary>
    public const int SortOrder = GameplayHud.MenuSortOrder + 10;

    public static ReplayViewer Build(Scene scene, Camera chase)
    {
        var canvas = UIBuild.Canvas(scene, "Replay canvas", SortOrder);
        var bar = UIBuild.Panel(canvas.Object, "Replay Bar", UIAnchor.Bottom, new Vector2(860f, 112f), new Vector2(0f, -14f), HudStyle.Glass).Object;
        var status = UIBuild.Label(bar, "Status", "", UIAnchor.Top, new Vector2(820f, 30f), new Vector2(0f, 8f), 22f, TextAlignment.Center, UIPalette.Text);
        status.Bold = true;
        UIBuild.Label(bar, "Keys", "SPACE pause   1 2 3 speed   C camera   ESC back", UIAnchor.Top, new Vector2(820f, 22f), new Vector2(0f, 38f), 15f,
            TextAlignment.Center, UIPalette.TextMuted).Localized(TextTable.Gameplay);

        var row = new Vector2(0f, -10f);
        UIRect Button(string name, string label, float x, float width) =>
            UIBuild.Button(bar, name, label, UIAnchor.Bottom, new Vector2(width, 44f), row + new Vector2(x, 0f)).Localized(TextTable.Gameplay).Object.GetComponent<UIRect>()!;

        var cameraObject = scene.Create("Replay Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent(new Camera
        {
            FieldOfView = 60f,
            FarClipPlane = chase.FarClipPlane,
            Depth = chase.Depth + 1f,
        });

        var viewer = canvas.Object.AddComponent(new ReplayViewer
        {
            bar = bar,
            status = status,
            textTable = TextTable.Gameplay,
            viewCamera = camera,
            pauseButton = Button("Pause", "PAUSE", -320f, 150f),
            slowButton = Button("Half Speed", "0.5x", -190f, 90f),
            normalButton = Button("Normal Speed", "1x", -95f, 80f),
            fastButton = Button("Double Speed", "2x", -5f, 80f),
            cameraButton = Button("Camera", "CAMERA", 125f, 160f),
            backButton = Button("Back", "BACK", 300f, 170f),
        });
        bar.SetActive(false);
        return viewer;
    }
}
