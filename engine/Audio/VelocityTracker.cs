using System.Numerics;

namespace Kerbside.Engine.Audio;

/// <summary>
/// Velocity of a moving point from its positions over the last tenth of a second. Objects move in fixed physics
/// steps that do not line up with frames, so a one-frame difference would jitter.
/// </summary>
internal sealed class VelocityTracker
{
    private const int Capacity = 16;
    private const double Window = 0.1;
    private const float TeleportSpeed = 300f;

    private readonly Vector3[] _positions = new Vector3[Capacity];
    private readonly double[] _times = new double[Capacity];
    private int _count;
    private int _newest = -1;

    public Vector3 Velocity { get; private set; }

    public void Reset()
    {
        _count = 0;
        _newest = -1;
        Velocity = Vector3.Zero;
    }

    public void Add(double time, Vector3 position)
    {
        if (_count > 0)
        {
            var last = _positions[_newest];
            double dt = time - _times[_newest];
            if (dt <= 0) return;
            if (Vector3.Distance(last, position) > TeleportSpeed * Math.Max(dt, 1.0 / 60.0))
            {
                Reset(); // jumped (respawn, teleport): no Doppler sweep
            }
        }
        _newest = (_newest + 1) % Capacity;
        _positions[_newest] = position;
        _times[_newest] = time;
        if (_count < Capacity) _count++;

        // The newest sample at least a window old, else the oldest one.
        int pick = -1;
        for (int k = 1; k < _count; k++)
        {
            int i = (_newest - k + Capacity) % Capacity;
            pick = i;
            if (time - _times[i] >= Window) break;
        }
        if (pick < 0)
        {
            Velocity = Vector3.Zero;
            return;
        }
        double span = time - _times[pick];
        Velocity = span > 1e-6 ? (position - _positions[pick]) / (float)span : Vector3.Zero;
    }
}
