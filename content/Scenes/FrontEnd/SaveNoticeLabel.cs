using Kerbside.Game.Theme;
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.State;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>The front end's notice that progress is not being saved: one line along the bottom edge, hidden while saving works.</summary>
public static class SaveNoticeLabel
{
    public static SaveNotice Build(SceneObject canvas)
    {
        var panel = UIBuild.Panel(canvas, "Save Notice", UIAnchor.Bottom, new Vector2(1180f, 60f), new Vector2(0f, -12f), UIPalette.Danger.WithAlpha(0.9f));
        panel.BlocksPointer = false;
        var label = UIBuild.Label(panel.Object, "Text", "", UIAnchor.Center, new Vector2(1150f, 56f), default, 22f, TextAlignment.Center, UIPalette.Text);
        var notice = canvas.AddComponent(new SaveNotice { panel = panel.Object, text = label });
        return notice;
    }
}
