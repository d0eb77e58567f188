/*
 * Turns a gearbox state into the read-out's text and colour: an automatic is judged by gear and
 * speed, a manual by its neutral flag and gear alone.
 */
using System.Globalization;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Dashboard;

/// <summary>The dashboard's gear text and colour for a gearbox state.</summary>
public static class GearDisplay
{
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);

    private static readonly string[] Numbers = BuildNumbers();

    /// <summary>Text and colour of the gear read-out.</summary>
    public static (string Text, Color Colour) For(bool automatic, int gear, bool neutral, float speed)
    {
        if (automatic)
        {
            // Speed keeps its sign here, so at 1 or below, negatives included, an automatic reads
            // N whatever its gear: gear 3 at 0.5 gives N.
            if (gear >= 1 && speed > 1f) return (Number(gear), Green);
            if (speed > 1f) return ("R", Red);
            return ("N", White);
        }
        if (neutral) return ("N", White);
        if (gear == 0) return ("R", Red);
        return (Number(gear), Green);
    }

    /// <summary>
    /// The unsigned cast turns a negative gear into a huge index, so it is formatted afresh, like
    /// 16 and up.
    /// </summary>
    private static string Number(int gear) =>
        (uint)gear < (uint)Numbers.Length ? Numbers[gear] : gear.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildNumbers()
    {
        var n = new string[16];
        for (int i = 0; i < n.Length; i++) n[i] = i.ToString(CultureInfo.InvariantCulture);
        return n;
    }
}
