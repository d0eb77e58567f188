/*
 * Polls the garage every frame and rewrites the label only when the shown vehicle, balance,
 * ownership or text version differs from the values last written.
 */
using System.Globalization;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;
using Kerbside.Game.State;

namespace Kerbside.Game.FrontEnd;

/// <summary>A line under the garage's price: "Owned", or how many coins the shown vehicle still needs.</summary>
public sealed class GarageBalanceHint : Component
{
    public CarSelect? garage;
    public UIText? text;

    /// <summary>
    /// No listed vehicle has number −1, so the first pass with both references set fills the label.
    /// </summary>
    private int _car = -1;
    private int _coins = -1;
    private bool _owned;
    private int _textVersion = -1;

    protected override void Update()
    {
        if (garage == null || text == null) return;
        int car = garage.ID;
        int coins = Engine.Preferences.GetInt(PrefKeys.Tcoins);
        bool owned = garage.IsOwned(car);
        int version = CommonConst.Instance.TextVersion;
        if (car == _car && coins == _coins && owned == _owned && version == _textVersion) return;
        (_car, _coins, _owned, _textVersion) = (car, coins, owned, version);
        // Zero or less means affordable: price 25000 with 20000 coins leaves 5000, shown as 5,000;
        // with 25000 coins the buy text appears.
        int missing = garage.PriceOf(car) - coins;
        var texts = JsonDataManager.Instance;
        text.Text = owned ? texts.LocalizeOr("Owned", 0)
            : missing > 0 ? texts.LocalizeOr("{0} more coins needed", 0).Replace("{0}", missing.ToString("N0", CultureInfo.InvariantCulture))
            : texts.LocalizeOr("You can buy it", 0);
    }
}
