/*
 * Spends and earns the player's stored coins: VehicleSel buys or chooses a vehicle, and OpenPage
 * pays a page's reward before opening it. Both keep a stored record that becomes 1 once the
 * purchase or reward is done, which stops a second charge or payment.
 */
using Kerbside.Game.State;

namespace Kerbside.Game.FrontEnd;

public sealed partial class MainMenu
{
    public const int BusPrice = 40000;
    public const int TruckPrice = 80000;

    /// <summary>Chooses vehicle 0, or buys (once) and chooses the bus (1) or the truck (2) for coins.</summary>
    public void VehicleSel(int index)
    {
        Back();
        var prefs = Engine.Preferences;
        if (index == 0)
        {
            prefs.SetInt(PrefKeys.CarID, 0);
            return;
        }
        // The two choices below treat anything but 1 as the truck, so without this check an index
        // of 3 could buy it.
        if (index is not (1 or 2)) return;
        int price = index == 1 ? BusPrice : TruckPrice;
        string record = index == 1 ? PrefKeys.BusBuy : PrefKeys.TruckBuy;
        int coins = prefs.GetInt(PrefKeys.Tcoins);
        int bought = prefs.GetInt(record);
        // With 50000 coins and no bus, this takes 40000 and leaves 10000. Choosing the bus again
        // finds its record at 1 and selects it free, although 10000 is below the price.
        if (coins >= price && bought == 0)
        {
            prefs.SetInt(PrefKeys.CarID, index);
            prefs.SetInt(record, 1);
            prefs.SetInt(PrefKeys.Tcoins, coins - price);
        }
        else if (coins < price && bought == 0) CashStoreShow();
        else if (bought == 1) prefs.SetInt(PrefKeys.CarID, index);
    }

    public void showPrivacyMenu() => OpenPage(OutsidePages.PrivacyPolicy, null, 0);

    public void showYoutubePage() => OpenPage(OutsidePages.VideoChannel, PrefKeys.youtubeEarn, OutsidePages.VideoChannelReward);

    public void showFacebookPage() => OpenPage(OutsidePages.SocialPage, PrefKeys.FacebookEarn, OutsidePages.SocialPageReward);

    public void MoreApp() => OpenPage(OutsidePages.DeveloperPage, null, 0);

    public void GameAds1() => OpenPage(OutsidePages.OtherGamePage, null, 0);

    public void InastallMyApp() => OpenPage(OutsidePages.OtherGamePage, PrefKeys.InstallEarn, OutsidePages.InstallReward);

    /// <summary>Pays a page's one-time reward (before opening, whatever happens there), then opens the page.</summary>
    private void OpenPage(string address, string? rewardKey, int reward)
    {
        Back();
        var prefs = Engine.Preferences;
        // A null key marks a page without a reward.
        if (rewardKey != null && prefs.GetInt(rewardKey) != 1)
        {
            prefs.SetInt(rewardKey, 1);
            CoinPurse.Add(prefs, reward);
        }
        Engine.WebPages.Open(address);
    }
}
