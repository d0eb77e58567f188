using System.Collections;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Timing;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;

namespace Kerbside.Game.Ads;

/// <summary>
/// A short message on screen for four seconds (game time). Each call runs on its own, so when calls overlap the end
/// of the earlier one clears the later one's text.
/// </summary>
public sealed class ErrorHandle : Component
{
    public const float ShowSeconds = 4f;

    public static ErrorHandle? instance;

    public UIText? errorText;

    /// <summary>Table scene number the message is looked up in; a message the table lacks is shown as given.</summary>
    public int scenceID;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows <paramref name="error"/> (a text name of the table, or a text) for four seconds.</summary>
    public void ShowError(string error) => StartRoutine(Show(JsonDataManager.Instance.LocalizeOr(error, scenceID)));

    private IEnumerator Show(string error)
    {
        if (errorText != null) errorText.Text = "";
        if (errorText != null) errorText.Text = error;
        yield return new WaitSeconds(ShowSeconds);
        if (errorText != null) errorText.Text = "";
    }
}
