namespace Kerbside.Engine.Audio;

/// <summary>A piecewise-linear curve through points (x, y) sorted by x, held flat beyond its ends.</summary>
public sealed class AudioCurve
{
    private readonly float[] _x;
    private readonly float[] _y;

    /// <param name="points">Pairs of x and y, at least one pair, x strictly increasing.</param>
    public AudioCurve(params (float X, float Y)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0) throw new ArgumentException("a curve needs at least one point", nameof(points));
        _x = new float[points.Length];
        _y = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            if (!float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y)) throw new ArgumentException("curve points must be finite", nameof(points));
            if (i > 0 && points[i].X <= points[i - 1].X) throw new ArgumentException("curve points must be sorted by x", nameof(points));
            _x[i] = points[i].X;
            _y[i] = points[i].Y;
        }
    }

    /// <summary>The roll-off of a positional source used when none is given: full close by, half at a fifth of the
    /// maximum distance, a sixth at three fifths, silent at the maximum distance.</summary>
    public static AudioCurve DefaultRolloff { get; } = new((0f, 1f), (0.1f, 0.75f), (0.2f, 0.5f), (0.4f, 0.28f), (0.6f, 0.16f), (0.8f, 0.07f), (1f, 0f));

    public int Count => _x.Length;

    public float Evaluate(float x)
    {
        if (float.IsNaN(x)) return _y[0];
        if (x <= _x[0]) return _y[0];
        int last = _x.Length - 1;
        if (x >= _x[last]) return _y[last];
        int i = 1;
        while (_x[i] < x) i++;
        float t = (x - _x[i - 1]) / (_x[i] - _x[i - 1]);
        return _y[i - 1] + (_y[i] - _y[i - 1]) * t;
    }
}
