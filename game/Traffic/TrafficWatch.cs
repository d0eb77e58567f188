using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Traffic;

/// <summary>
/// Keeps an eye on every traffic car of the scene for reports and soak runs: how many there are and run,
/// respawns, cars that fell below the ground, and active cars that have not moved for a minute.
/// </summary>
public class TrafficWatch : Component
{
    /// <summary>A car lower than this (world height) has fallen through the ground.</summary>
    public float groundHeight = -2f;

    /// <summary>Seconds without moving after which an active car counts as stuck.</summary>
    public float stuckAfter = 60f;

    private const float MoveThreshold = 1f;
    private const float SampleInterval = 0.5f;

    private AICarScript[] _cars = [];
    private Vector3[] _mark = [];
    private float[] _markTime = [];
    private bool[] _fell = [];
    private float _nextSample;
    private double _speedSum;
    private long _speedSamples;

    public int Total => _cars.Length;

    public int Active { get; private set; }

    public int BelowGround { get; private set; }

    public int Stuck { get; private set; }

    public bool AnyNaN { get; private set; }

    public int Respawns
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _cars.Length; i++) n += _cars[i].RespawnCount;
            return n;
        }
    }

    /// <summary>Mean speed of the active cars over the run, m/s.</summary>
    public float MeanSpeed => _speedSamples == 0 ? 0f : (float)(_speedSum / _speedSamples);

    protected override void Start()
    {
        var cars = new List<AICarScript>();
        foreach (var root in Scene.Roots) root.CollectInChildren(cars, includeInactive: true);
        _cars = cars.ToArray();
        _mark = new Vector3[_cars.Length];
        _markTime = new float[_cars.Length];
        _fell = new bool[_cars.Length];
        for (int i = 0; i < _cars.Length; i++) _mark[i] = _cars[i].Transform.Position;
    }

    protected override void Update()
    {
        float now = Time.Time;
        if (now < _nextSample) return;
        _nextSample = now + SampleInterval;
        int active = 0, stuck = 0;
        for (int i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            var p = car.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) AnyNaN = true;
            if (p.Y < groundHeight) _fell[i] = true;
            if (!car.Object.ActiveInHierarchy)
            {
                // A switched-off zone holds its cars still: restart the clock when it comes back.
                _mark[i] = p;
                _markTime[i] = now;
                continue;
            }
            active++;
            if (Vector3.DistanceSquared(p, _mark[i]) > MoveThreshold * MoveThreshold)
            {
                _mark[i] = p;
                _markTime[i] = now;
            }
            else if (now - _markTime[i] > stuckAfter) stuck++;
            var body = car.rigidbody;
            if (body != null)
            {
                float v = body.Velocity.Length();
                if (!float.IsFinite(v)) AnyNaN = true;
                else { _speedSum += v; _speedSamples++; }
            }
        }
        int fell = 0;
        for (int i = 0; i < _fell.Length; i++) if (_fell[i]) fell++;
        Active = active;
        Stuck = stuck;
        BelowGround = fell;
    }
}
