using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;

namespace Kerbside.Game.FrontEnd;

/// <summary>Shows whether a one-time reward (its key holds 1 once paid) is still to be had, in the chosen language.</summary>
public sealed class OneTimeRewardLabel : Component
{
    public string key = "";
    public UIText? text;
    /// <summary>Text names of the front end's table for the two states.</summary>
    public string unpaid = "";
    public string paid = "";

    private int _shownState = -1;
    private int _textVersion = -1;

    protected override void Update()
    {
        if (text == null) return;
        int state = Engine.Preferences.GetInt(key) == 1 ? 1 : 0;
        int version = CommonConst.Instance.TextVersion;
        if (state == _shownState && version == _textVersion) return;
        (_shownState, _textVersion) = (state, version);
        text.Text = JsonDataManager.Instance.LocalizeOr(state == 1 ? paid : unpaid, 0);
    }
}
