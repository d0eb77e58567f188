using System.Numerics;
using Kerbside.Game.Roads;

namespace Kerbside.Game.Autopilot;

/// <summary>
/// The autopilot's driving decisions along a path: pure-pursuit steering, speed from the path's
/// speed profile, and backing out when the vehicle has been stuck for a while.
/// </summary>
public sealed class AutopilotBrain
{
    private RoutePath _path;
    private int _index;
    private float _stuckTime;
    private float _reverseTime;
    private float _lastSteer;
    private float _waited;
    private int _stuckRun;
    private float _stuckAt = float.NegativeInfinity;
    private float _impatient;

    public AutopilotBrain(RoutePath path, float wheelBase, float maxSteerDegrees)
    {
        _path = path;
        WheelBase = wheelBase;
        MaxSteerDegrees = maxSteerDegrees;
    }

    public RoutePath Path => _path;

    /// <summary>Back to the start of the path, as a new driver of it would be.</summary>
    public void Restart() => Restart(_path);

    /// <summary>At the start of <paramref name="path"/>, as a new driver of it in the same car would be.</summary>
    public void Restart(RoutePath path)
    {
        _path = path;
        _index = 0;
        _stuckTime = 0f;
        _reverseTime = 0f;
        _lastSteer = 0f;
        _waited = 0f;
        _stuckRun = 0;
        _stuckAt = float.NegativeInfinity;
        _impatient = 0f;
        Progress = 0f;
        Finished = false;
    }

    public float WheelBase { get; }

    public float MaxSteerDegrees { get; }

    /// <summary>Distance covered along the path.</summary>
    public float Progress { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>True while backing away from an obstacle.</summary>
    public bool Reversing => _reverseTime > 0f;

    /// <summary>Seconds without progress before backing up.</summary>
    public float StuckAfter { get; init; } = 1.5f;

    public float ReverseFor { get; init; } = 1.2f;

    /// <summary>Seconds to wait behind a vehicle that does not move before squeezing past it.</summary>
    public float WaitAtMost { get; init; } = 4f;

    /// <summary>The largest share of full throttle to use; strong cars spin their wheels at full throttle.</summary>
    public float ThrottleShare { get; init; } = 1f;

    /// <summary>How far ahead on the path the steering aims: a base plus a share of the speed (metres per m/s).</summary>
    public float LookaheadBase { get; init; } = 4f;

    public float LookaheadPerSpeed { get; init; } = 0.6f;

    /// <summary>
    /// One decision. <paramref name="forward"/> is the vehicle's heading on the ground plane,
    /// <paramref name="speed"/> its signed speed along it in metres per second,
    /// <paramref name="obstacleAhead"/> the distance to another vehicle in front, if one is seen.
    /// </summary>
    public DriverCommand Step(Vector2 position, Vector2 forward, float speed, float dt, float obstacleAhead = float.PositiveInfinity)
    {
        if (forward.LengthSquared() < 1e-6f) forward = Vector2.UnitY;
        forward = Vector2.Normalize(forward);

        // Keep to the stretch near the last known place; fall back to a full search after a shove.
        int near = _path.Nearest(position, _index, 30f);
        if (Vector2.Distance(position, _path.Points[near]) > 12f) near = _path.Nearest(position, 0, float.MaxValue);
        if (near >= _index || Vector2.Distance(position, _path.Points[near]) < Vector2.Distance(position, _path.Points[_index]) - 5f)
            _index = near;
        Progress = ProjectedDistance(position, _index);

        float remaining = _path.Length - Progress;
        if (Finished || remaining < 0.8f || (_index >= _path.Points.Length - 1 && remaining < 3f))
        {
            Finished = true;
            return new DriverCommand(speed > 0.5f ? -1f : 0f, 0f, speed > 0.5f);
        }

        float lookahead = Math.Clamp(LookaheadBase + LookaheadPerSpeed * MathF.Abs(speed), 4f, 22f);
        var target = _path.PointAtDistance(Progress + lookahead, _index);
        var to = target - position;
        float dist = to.Length();
        float steer = 0f;
        if (dist > 1e-3f)
        {
            var dir = to / dist;
            float sinA = Vector2.Dot(dir, RoadGeometry.Right(forward));
            float cosA = Vector2.Dot(dir, forward);
            float alpha = MathF.Atan2(sinA, cosA);
            float delta = MathF.Atan(2f * WheelBase * MathF.Sin(alpha) / Math.Max(dist, 1f));
            steer = Math.Clamp(delta * (180f / MathF.PI) / MaxSteerDegrees, -1f, 1f);
            if (cosA < 0f) steer = sinA >= 0f ? 1f : -1f;
        }

        if (_reverseTime > 0f)
        {
            _reverseTime -= dt;
            return new DriverCommand(-1f, -_lastSteer, false);
        }

        float wanted = _path.SpeedAhead(Progress, Math.Max(4f, MathF.Abs(speed) * 0.8f), _index);
        // Something in the way: slow down so as to stop a few metres short of it. After waiting a
        // while behind something that does not move, squeeze past it for a few seconds.
        if (_impatient > 0f) _impatient -= dt;
        else if (obstacleAhead < float.PositiveInfinity) wanted = Math.Min(wanted, MathF.Sqrt(2f * 4f * Math.Max(0f, obstacleAhead - 5f)));
        bool waiting = wanted < 0.5f;
        if (waiting && MathF.Abs(speed) < 0.5f) _waited += dt;
        else _waited = 0f;
        if (_waited > WaitAtMost)
        {
            _waited = 0f;
            _impatient = 4f;
        }
        float throttle;
        if (speed < -0.5f) throttle = 1f; // rolling back: drive forward out of it
        else if (speed > wanted + 0.8f) throttle = speed > 1.5f ? -Math.Clamp((speed - wanted) * 0.35f, 0.25f, 1f) : 0f;
        else throttle = Math.Clamp((wanted - speed) * 0.5f + 0.3f, 0.15f, 1f) * (speed > 6f ? ThrottleShare * Math.Clamp(1f - 0.6f * MathF.Abs(steer), 0.35f, 1f) : MathF.Abs(steer) > 0.4f ? 0.8f : 1f);

        // Stuck: pushing on without moving (against a wall, a parked car, a kerb).
        if (waiting && speed < 0.5f) throttle = 0f;
        if (throttle > 0.1f && MathF.Abs(speed) < 0.6f) _stuckTime += dt;
        else _stuckTime = Math.Max(0f, _stuckTime - dt);
        if (_stuckTime >= StuckAfter)
        {
            // Each further time stuck soon after the last, back out further before trying again.
            _stuckTime = 0f;
            _stuckRun = Progress - _stuckAt < 5f ? _stuckRun + 1 : 0;
            _stuckAt = Progress;
            _reverseTime = ReverseFor * (1f + 0.6f * Math.Min(_stuckRun, 3));
            _lastSteer = steer;
        }

        return new DriverCommand(throttle, steer, false);
    }

    private float ProjectedDistance(Vector2 p, int i)
    {
        var pts = _path.Points;
        if (pts.Length == 1) return 0f;
        float best = _path.Distance[i];
        float bestD = float.MaxValue;
        for (int k = Math.Max(0, i - 1); k <= Math.Min(pts.Length - 2, i); k++)
        {
            float d = RoadGeometry.DistanceToSegment(p, pts[k], pts[k + 1], out float t);
            if (d < bestD)
            {
                bestD = d;
                best = _path.Distance[k] + t * (_path.Distance[k + 1] - _path.Distance[k]);
            }
        }
        return best;
    }
}
