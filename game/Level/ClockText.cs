using System.Globalization;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>
/// Writes "mm:ss" and ":ff" clock texts (each part rounded, halves away from zero, at least two digits)
/// and keeps the last string, so a clock refreshed every frame only builds a new one when it changes.
/// </summary>
public sealed class ClockText
{
    private static readonly string[] Fractions = BuildFractions();

    private int _minutes = int.MinValue;
    private int _seconds = int.MinValue;
    private string _text = "";
    private UIText? _written;

    /// <summary>"{0:00}:{1:00}" of the two values.</summary>
    public string Format(float minutes, float seconds)
    {
        int m = LevelClock.Round(minutes);
        int s = LevelClock.Round(seconds);
        if (m != _minutes || s != _seconds || _text.Length == 0)
        {
            _minutes = m;
            _seconds = s;
            _text = Pair(m, s);
        }
        return _text;
    }

    /// <summary>Writes "{0:00}:{1:00}" into a HUD text when the reading changed, without making a string.</summary>
    public void Write(UIText? target, float minutes, float seconds)
    {
        if (target == null) return;
        int m = LevelClock.Round(minutes);
        int s = LevelClock.Round(seconds);
        if (m == _minutes && s == _seconds && _written == target) return;
        _minutes = m;
        _seconds = s;
        _text = "";
        _written = target;
        Span<char> buffer = stackalloc char[32];
        int n = Digits(buffer, m);
        buffer[n++] = ':';
        n += Digits(buffer[n..], s);
        target.SetText(buffer[..n]);
    }

    /// <summary>":{0:00}" of the absolute value, the decorative fraction.</summary>
    public static string Fraction(float miliseconds)
    {
        int f = LevelClock.Round(MathF.Abs(miliseconds));
        return f < Fractions.Length ? Fractions[f] : ":" + TwoDigits(f);
    }

    /// <summary>"{0:00}:{1:00}" without a cache, for texts written once.</summary>
    public static string Once(float minutes, float seconds) => Pair(LevelClock.Round(minutes), LevelClock.Round(seconds));

    private static string Pair(int m, int s) => TwoDigits(m) + ":" + TwoDigits(s);

    private static string TwoDigits(int v)
    {
        if (v < 0) return "-" + (-(long)v).ToString("00", CultureInfo.InvariantCulture);
        return v.ToString("00", CultureInfo.InvariantCulture);
    }

    private static int Digits(Span<char> into, int v)
    {
        int n = 0;
        long value = v;
        if (value < 0)
        {
            into[n++] = '-';
            value = -value;
        }
        if (value < 10) into[n++] = '0';
        value.TryFormat(into[n..], out int written, default, CultureInfo.InvariantCulture);
        return n + written;
    }

    private static string[] BuildFractions()
    {
        var table = new string[100];
        for (int i = 0; i < table.Length; i++) table[i] = ":" + i.ToString("00", CultureInfo.InvariantCulture);
        return table;
    }
}
