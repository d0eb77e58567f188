using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.State;

namespace Kerbside.Game.FrontEnd;

/// <summary>Keeps a label on the coin balance ("Tcoins"), rewritten only when the balance changes.</summary>
public sealed class CoinBalanceText : Component
{
    public UIText? text;

    private long _shown = long.MinValue;

    protected override void Update()
    {
        int coins = Engine.Preferences.GetInt(PrefKeys.Tcoins);
        if (text == null || coins == _shown) return;
        _shown = coins;
        text.SetNumber(coins);
    }
}
