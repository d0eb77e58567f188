using Kerbside.Engine.Services;
using Kerbside.Game.Services;

namespace Kerbside.Game.Ads;

/// <summary>
/// The wire into the host activity: a placement is requested by calling the host's method of that name. Whatever
/// goes wrong on the host's side is dropped; the game carries on as if the advert had been shown.
/// </summary>
public sealed class OpenAD : Singleton2<OpenAD>
{
    private OpenAD() { }

    /// <summary>The host activity of this run, or none (then every request is dropped).</summary>
    public IHostActivity? currentActivity { get; set; }

    /// <summary>Requests an interstitial placement.</summary>
    public void YSAD(string actionName, bool openBanner) => Call(actionName);

    /// <summary>Requests a rewarded video; the host reports completion itself, so <paramref name="action"/> is not run here.</summary>
    public void ADVideo(string actionName, Action? action, int index) => Call(actionName);

    private void Call(string actionName)
    {
        // Without a host (a headless run) there is nobody to ask.
        if (currentActivity is not { } activity) return;
        try
        {
            activity.CallMethod(actionName);
        }
        catch (Exception)
        {
            // The host's failures are not the game's: no advert, no message, play goes on.
        }
    }
}
