using Kerbside.Engine.Storage;

namespace Kerbside.Game.State;

/// <summary>The coin balance ("Tcoins"): payments add up in 64 bits and the balance stays between 0 and the largest 32-bit value.</summary>
public static class CoinPurse
{
    public static int Balance(PreferenceStore prefs) => prefs.GetInt(PrefKeys.Tcoins);

    /// <summary>Adds a payment (or, negative, takes a price) and returns the new balance.</summary>
    public static int Add(PreferenceStore prefs, long amount)
    {
        int balance = (int)Math.Clamp(prefs.GetInt(PrefKeys.Tcoins) + amount, 0L, int.MaxValue);
        prefs.SetInt(PrefKeys.Tcoins, balance);
        return balance;
    }
}
