using System.Globalization;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// Decimal texts of whole numbers with a fixed suffix, made once per value and kept, so read-outs
/// refreshed every frame stop allocating once the values they show have been seen.
/// </summary>
public sealed class NumberText
{
    private const int Cached = 4096;

    private readonly string _suffix;
    private readonly string?[] _table = new string?[Cached];
    private int _lastValue;
    private string? _last;

    public NumberText(string suffix = "")
    {
        _suffix = suffix;
    }

    /// <summary>The value followed by the suffix, e.g. "59 km/h".</summary>
    public string Format(int value)
    {
        if ((uint)value < Cached) return _table[value] ??= Make(value);
        if (_last == null || value != _lastValue)
        {
            _lastValue = value;
            _last = Make(value);
        }
        return _last;
    }

    private string Make(int value) => value.ToString(CultureInfo.InvariantCulture) + _suffix;
}
