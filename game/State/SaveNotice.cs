using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;

namespace Kerbside.Game.State;

/// <summary>A small notice on the front end, shown only while this run cannot save progress, saying why.</summary>
public sealed class SaveNotice : Component
{
    public const string Lead = "Progress is not being saved: ";

    /// <summary>The notice's panel, shown and hidden as a whole.</summary>
    public SceneObject? panel;

    public UIText? text;

    private int _textVersion = -1;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var problem = Engine.Preferences.SaveProblem;
        bool show = problem != null;
        int version = CommonConst.Instance.TextVersion;
        if (show && text != null && (version != _textVersion || !text.Text.EndsWith(problem!, StringComparison.Ordinal)))
        {
            text.Text = JsonDataManager.Instance.LocalizeOr(Lead, Scene.BuildIndex) + problem;
            _textVersion = version;
        }
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
    }
}
