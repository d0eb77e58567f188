using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Game.State;

/// <summary>A small notice on the front end, shown only while this run cannot save progress, saying why.</summary>
public sealed class SaveNotice : Component
{
    public const string Lead = "Progress is not being saved: ";

    /// <summary>The notice's panel, shown and hidden as a whole.</summary>
    public SceneObject? panel;

    public UIText? text;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var problem = Engine.Preferences.SaveProblem;
        bool show = problem != null;
        if (show && text != null && !text.Text.EndsWith(problem!, StringComparison.Ordinal)) text.Text = Lead + problem;
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
    }
}
