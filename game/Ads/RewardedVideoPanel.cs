using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;
using Kerbside.Game.Theme;

namespace Kerbside.Game.Ads;

/// <summary>
/// The desktop's stand-in for a rewarded video: a panel over the scene whose bar fills in a few seconds of real
/// time, then closes and reports the video watched; its cancel button closes it and reports nothing watched.
/// </summary>
public sealed class RewardedVideoPanel : Component
{
    public const string ObjectName = "Rewarded Video";
    public const int SortOrder = 900;

    public UIImage? fill;
    public float duration = 3f;

    private float _played;
    private Action? _completed;
    private Action? _cancelled;
    private bool _closed;

    public float Progress => duration <= 0f ? 1f : Math.Clamp(_played / duration, 0f, 1f);

    /// <summary>Builds the panel over a scene and starts it.</summary>
    public static RewardedVideoPanel Open(Scene scene, float seconds, Action completed, Action cancelled)
    {
        var canvas = GameSkin.Canvas(scene, ObjectName, SortOrder).Object;
        // Keyboard and pad players reach the cancel button too.
        canvas.AddComponent<UIFocusGroup>();
        var dim = UIBuild.Fill(canvas, "Backdrop").Object.AddComponent(new UIImage { Color = new Engine.Rendering.Color(0f, 0f, 0f, 0.72f) });
        dim.BlocksPointer = true;
        var card = UIBuild.Panel(canvas, "Card", UIAnchor.Center, new Vector2(560f, 300f), default, UIPalette.Panel.WithAlpha(1f)).Object;
        UIBuild.Icon(card, "Icon", UIIcon.Play, UIAnchor.Top, 56f, new Vector2(0f, 28f), UIPalette.Accent);
        var title = UIBuild.Label(card, "Title", "Video playing", UIAnchor.Top, new Vector2(500f, 48f), new Vector2(0f, 92f), 34f, TextAlignment.Center, UIPalette.Text).Localized(0);
        title.Bold = true;
        UIBuild.Label(card, "Note", "Watch to the end for your reward", UIAnchor.Top, new Vector2(500f, 32f), new Vector2(0f, 142f), 22f, TextAlignment.Center, UIPalette.TextMuted).Localized(0);
        var bar = UIBuild.Bar(card, "Progress", UIAnchor.Top, new Vector2(460f, 22f), new Vector2(0f, 186f), UIPalette.Accent, 0f);
        var panel = canvas.AddComponent(new RewardedVideoPanel { fill = bar, duration = seconds, _completed = completed, _cancelled = cancelled });
        UIBuild.Button(card, "Cancel", "CANCEL", UIAnchor.Bottom, new Vector2(200f, 54f), new Vector2(0f, -20f), panel.Cancel, UIPalette.PanelInset, UIPalette.Text).Localized(0);
        return panel;
    }

    protected override void Update()
    {
        if (_closed) return;
        _played += Time.UnscaledDeltaTime;
        if (fill != null) fill.FillAmount = Progress;
        if (_played < duration) return;
        Close();
        _completed?.Invoke();
    }

    /// <summary>Closes the panel; nothing is reported watched.</summary>
    public void Cancel()
    {
        if (_closed) return;
        Close();
        _cancelled?.Invoke();
    }

    public bool IsClosed => _closed;

    private void Close()
    {
        _closed = true;
        Object.Destroy();
    }
}
