using Kerbside.Engine.Objects;
using Kerbside.Game.Ads;
using Kerbside.Game.State;

namespace Kerbside.Game.FrontEnd;

public sealed partial class CarSelect
{
    /// <summary>Asks for a rewarded video; each completed one pays 8000 coins (the garage does not wait for it).</summary>
    public void WatchVideo()
    {
        var prefs = Engine.Preferences;
        VideoManager.Instance?.WatchVideo(() =>
        {
            CoinPurse.Add(prefs, VideoReward);
            // The video manager keeps the callback across scenes; a garage that has gone has nothing to refresh.
            if (State != LifecycleState.Destroyed) SetCarValues();
        });
    }

    private static void ShowError(string text) => ErrorHandle.instance?.ShowError(text);
}
