using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Traffic;

/// <summary>
/// Decides once a frame how fast each of its traffic cars may go, so that it keeps its distance and gives way:
/// <list type="number">
/// <item>A car keeps its stopping distance (and 5.5 m when standing) behind any vehicle on its way ahead (along its
/// next waypoints), traffic or the player's car, and stops behind one that stands.</item>
/// <item>It comes to a junction at no more than <see cref="junctionSpeed"/>.</item>
/// <item>A vehicle already in the junction box goes first; cars still approaching wait at the box's edge while a
/// vehicle whose way crosses theirs is in it.</item>
/// <item>The player's car always goes first: a car does not enter the box while the player's car is in it or will
/// reach it before this car is through (unless it follows the car or drives behind it).</item>
/// <item>Between two cars arriving together, the one coming from the right goes first; coming from opposite sides,
/// the one that arrives first. A car that has waited at the edge longer than <see cref="deadlockWait"/> goes before
/// waiting cars that have waited less, so four cars arriving at once do not wait for each other for ever.</item>
/// </list>
/// A car that cannot stop before the box any more counts as in it. Waiting for the player's car, or behind a vehicle
/// that stands for another reason than giving way, ends after a patience; then the car drives as it would without
/// this rule (backing up and steering round, or putting itself back on its path).
/// </summary>
public sealed class RightOfWay : Component
{
    /// <summary>The traffic cars this keeper looks after.</summary>
    public List<AICarScript> cars = [];

    /// <summary>The junctions they give way at.</summary>
    public List<JunctionBox> junctions = [];

    /// <summary>Braking a car plans with, m/s².</summary>
    public float braking = 3f;

    /// <summary>Braking a car can still stop with, m/s²; one that would need more to stop before the box is in it.</summary>
    public float hardBraking = 5f;

    /// <summary>Speed at the edge of a junction box, m/s.</summary>
    public float junctionSpeed = 6f;

    /// <summary>How far ahead a car looks for the next junction, metres.</summary>
    public float lookAhead = 45f;

    /// <summary>
    /// Distance kept to a standing vehicle ahead, nose to tail, metres: beyond the reach of the car's own obstacle
    /// sensors, so a queue stands in line instead of steering round the car in front.
    /// </summary>
    public float standingGap = 5.5f;

    /// <summary>Seconds the player's car must be clear of a junction after this car has passed through it.</summary>
    public float playerMargin = 1.5f;

    /// <summary>Seconds of waiting at a box edge after which a car goes before those that have waited less.</summary>
    public float deadlockWait = 3f;

    /// <summary>Seconds a car waits for the player's car at a junction, or behind a standing vehicle, before it drives on as usual.</summary>
    public float patience = 15f;

    /// <summary>Room a car leaves beside its body for what it passes, metres.</summary>
    public float sideMargin = 0.3f;

    /// <summary>How far before a bend's corner (metres) a vehicle still counts as on the stretch after it.</summary>
    private const float CornerSlack = 1.5f;

    /// <summary>Half the width of a car, metres.</summary>
    private const float HalfWidth = 0.9f;

    /// <summary>Half the length of a car, metres: every vehicle is taken as this long.</summary>
    private const float HalfLength = 2.3f;

    private const float Unlimited = float.PositiveInfinity;

    /// <summary>Allowed no faster than this (m/s), a car is held: it stands or creeps up in a queue.</summary>
    private const float HeldSpeed = 2f;

    private struct Vehicle
    {
        public bool Active, IsPlayer;
        public Vector2 Position, Forward, Velocity;
        public float Speed;
        public int InBox, NextBox;
        public float LineDistance, Eta;
    }

    private struct CarState
    {
        public float Allowed, WaitingSince, HeldSince, IgnoreGapUntil, IgnorePlayerUntil;

        /// <summary>The vehicle that holds this car standing, or -1.</summary>
        public int Leader;

        /// <summary>Waiting its turn at a junction, or standing in the queue behind a car that does.</summary>
        public bool Queued;
    }

    private readonly List<RigidBody> _players = [];
    private Vehicle[] _vehicles = [];
    private CarState[] _state = [];
    private readonly Vector2[] _mine = new Vector2[MaxPathPoints], _theirs = new Vector2[MaxPathPoints], _ahead = new Vector2[MaxPathPoints];
    private const int MaxPathPoints = 12;
    private long _frame = -1;
    private Vector2[] _centres = [];   // each junction's centre and half size, read once a frame for every vehicle's search
    private float[] _halves = [];
    private Transform[] _junctionPlaces = [];   // the junctions' transforms, whose ground points are kept below
    private readonly GroundPoints _junctionCentres = new();
    private float _widestHalf;          // the largest half size of a junction box
    // Vehicles and junctions in order of x, so each search looks only at those within its reach.
    private readonly PointsByX _vehiclesByX = new(), _junctionsByX = new();
    private readonly WayPointCache _wayPoints = new();

    protected override void Start()
    {
        foreach (var root in Scene.Roots)
        {
            if (root.CompareTag("Player") && root.GetComponent<RigidBody>() is { } body) _players.Add(body);
        }
        _vehicles = new Vehicle[cars.Count + _players.Count];
        _state = new CarState[cars.Count];
        _wayPoints.Reserve(cars.Count);
        for (int i = 0; i < cars.Count; i++)
        {
            cars[i].rightOfWay = this;
            cars[i].rightOfWayIndex = i;
            _state[i] = new CarState { Allowed = Unlimited, WaitingSince = float.NaN, HeldSince = float.NaN, Leader = -1 };
        }
    }

    /// <summary>The speed (m/s, along its heading) the car may drive at now; infinity when nothing holds it back.</summary>
    public float AllowedSpeed(AICarScript car)
    {
        int i = car.rightOfWayIndex;
        if (i < 0 || i >= cars.Count || cars[i] != car) return Unlimited;
        Refresh();
        return _state[i].Allowed;
    }

    private void Refresh()
    {
        if (Time.FrameCount == _frame) return;
        _frame = Time.FrameCount;
        float now = Time.Time;
        for (int i = 0; i < cars.Count; i++)
        {
            // The cars lie far apart in memory: the one after next is fetched, and what the next one leads to.
            if (i + 2 < cars.Count) FetchAhead.Lines(cars[i + 2], 2);
            if (i + 1 < cars.Count)
            {
                var next = cars[i + 1];
                FetchAhead.Lines(next.Transform, 2);
                FetchAhead.Lines(next.Object, 2);
                FetchAhead.Lines(next.rigidbody, 2);
            }
            var car = cars[i];
            _vehicles[i] = Snapshot(car.Transform, car.rigidbody, car.IsActiveAndEnabled, isPlayer: false);
        }
        for (int p = 0; p < _players.Count; p++)
        {
            var body = _players[p];
            _vehicles[cars.Count + p] = Snapshot(body.Transform, body, body.Object.ActiveInHierarchy, isPlayer: true);
        }
        ReadJunctions();
        _junctionsByX.Begin(junctions.Count);
        _widestHalf = 0f;
        for (int b = 0; b < junctions.Count; b++)
        {
            _junctionsByX.Add(b, _centres[b].X);
            _widestHalf = MathF.Max(_widestHalf, _halves[b]);
        }
        _junctionsByX.Sort();
        _vehiclesByX.Begin(_vehicles.Length);
        for (int k = 0; k < _vehicles.Length; k++) _vehiclesByX.Add(k, _vehicles[k].Position.X);
        _vehiclesByX.Sort();
        for (int k = 0; k < _vehicles.Length; k++) Locate(ref _vehicles[k]);
        for (int i = 0; i < cars.Count; i++)
        {
            // A car backing up out of a jam does so as it always has.
            if (_vehicles[i].Active && !cars[i].reversing) _state[i].Allowed = Decide(i, now);
            else _state[i] = _state[i] with { Allowed = Unlimited, Queued = false, WaitingSince = float.NaN, HeldSince = float.NaN, Leader = -1 };
        }
    }

    /// <summary>Each junction's centre and half size as they are now; the centres from their transforms only when one of them may have moved.</summary>
    private void ReadJunctions()
    {
        int count = junctions.Count;
        if (_halves.Length != count) _halves = new float[count];
        bool samePlaces = _junctionPlaces.Length == count;
        for (int b = 0; b < count; b++)
        {
            _halves[b] = junctions[b].halfSize;
            samePlaces = samePlaces && _junctionPlaces[b] == junctions[b].Transform;
        }
        // Junctions added, taken away or swapped make a new set, read afresh.
        if (!samePlaces) _junctionPlaces = junctions.Select(j => j.Transform).ToArray();
        _centres = _junctionCentres.Of(_junctionPlaces, count > 0 ? _junctionPlaces[0].Root : null);
    }

    private static Vehicle Snapshot(Transform t, RigidBody? body, bool active, bool isPlayer)
    {
        var p = t.Position;
        var f = t.Forward;
        var forward = Vector2.Normalize(new Vector2(f.X, f.Z) + new Vector2(1e-6f, 0f));
        var v = body?.Velocity ?? Vector3.Zero;
        var velocity = new Vector2(v.X, v.Z);
        return new Vehicle
        {
            Active = active,
            IsPlayer = isPlayer,
            Position = new Vector2(p.X, p.Z),
            Forward = forward,
            Velocity = velocity,
            Speed = Vector2.Dot(velocity, forward),
            InBox = -1,
            NextBox = -1,
        };
    }

    /// <summary>Which box the vehicle is in, or which it drives towards, how far its nose is from that box's edge and when it gets there.</summary>
    private void Locate(ref Vehicle v)
    {
        if (!v.Active) return;
        // The player's car is judged by where it goes (it may be backing up); traffic by where it points.
        float moving = v.Velocity.Length();
        var along = v.IsPlayer && moving > 0.5f ? v.Velocity / moving : v.Forward;
        float speed = v.IsPlayer ? moving : Math.Max(0f, v.Speed);
        float nearest = Unlimited;
        // Boxes further off along x than any box's reach (and a metre more) are passed over as the test below would.
        float band = lookAhead + HalfLength + 1.5f * _widestHalf + 2f;
        _junctionsByX.Find(v.Position.X - band, v.Position.X + band);
        for (int b = _junctionsByX.Next(-1); b >= 0; b = _junctionsByX.Next(b))
        {
            var centre = _centres[b];
            float half = _halves[b];
            // A box whose nearest corner lies beyond the look-ahead cannot be this vehicle's (with a metre to spare).
            float reach = lookAhead + HalfLength + 1.5f * half + 1f;
            if (Vector2.DistanceSquared(centre, v.Position) > reach * reach) continue;
            if (JunctionBox.Contains(centre, half, v.Position)) { v.InBox = b; return; }
            if (!JunctionBox.Crossing(centre, half, v.Position, along, out float enter, out float exit) || exit < -HalfLength) continue;
            if (enter <= HalfLength) { v.InBox = b; return; }
            float line = enter - HalfLength;
            if (line < lookAhead && line < nearest)
            {
                nearest = line;
                v.NextBox = b;
            }
        }
        v.LineDistance = nearest;
        v.Eta = v.NextBox < 0 ? Unlimited : speed > 0.3f ? nearest / speed : Unlimited;
    }

    private float Decide(int i, float now)
    {
        ref var state = ref _state[i];
        var me = _vehicles[i];
        float allowed = GapSpeed(i, now, out bool queued);
        bool waiting = false;
        if (me.NextBox >= 0)
        {
            float d = me.LineDistance;
            allowed = Math.Min(allowed, MathF.Sqrt(junctionSpeed * junctionSpeed + 2f * braking * d));
            if (!Committed(me) && MustGiveWay(i, me.NextBox, now))
            {
                allowed = Math.Min(allowed, MathF.Sqrt(2f * braking * Math.Max(0f, d - 0.5f)));
                waiting = true;
            }
        }
        // The wait counts from the car's stop at the edge until it is in the box, so a car let go keeps its turn.
        if (waiting && me.Speed < 1f && me.LineDistance < 5f && float.IsNaN(state.WaitingSince)) state.WaitingSince = now;
        else if (me.NextBox < 0) state.WaitingSince = float.NaN;
        state.Queued = waiting || queued;
        return allowed;
    }

    /// <summary>A car that could no longer stop before the box's edge is as good as in it.</summary>
    private bool Committed(in Vehicle v) => v.InBox >= 0 || (v.Speed > 0f && v.Speed * v.Speed / (2f * hardBraking) > v.LineDistance);

    private float Waited(int i, float now) => float.IsNaN(_state[i].WaitingSince) ? 0f : now - _state[i].WaitingSince;

    private bool MustGiveWay(int i, int box, float now)
    {
        var me = _vehicles[i];
        ref var state = ref _state[i];
        float clear = ClearTime(box);
        for (int k = 0; k < _vehicles.Length; k++)
        {
            if (k == i) continue;
            var other = _vehicles[k];
            if (!other.Active) continue;
            bool inside = other.InBox == box || (other.NextBox == box && !other.IsPlayer && Committed(other));
            if (!inside && other.NextBox != box) continue;
            var theirWay = other.IsPlayer && other.Velocity.LengthSquared() > 0.25f ? Vector2.Normalize(other.Velocity) : other.Forward;
            if (Vector2.Dot(me.Forward, theirWay) > 0.8f && Vector2.Dot(other.Position - me.Position, me.Forward) < 0f)
                continue; // it comes the same way behind this car: it follows, and keeps its own distance
            if (other.IsPlayer)
            {
                if (now < state.IgnorePlayerUntil) continue;
                if (!inside && other.Eta > me.Eta + clear + playerMargin) continue;
                if (!float.IsNaN(state.WaitingSince) && now - state.WaitingSince > patience)
                {
                    state.IgnorePlayerUntil = now + patience;
                    continue;
                }
                return true;
            }
            if (cars[k].pathGroup == cars[i].pathGroup || !PathsCross(i, k, box)) continue;
            if (inside) return true;
            if (other.Eta > me.Eta + clear) continue;
            if (me.Eta > other.Eta + clear) return true;
            float mine = Waited(i, now), theirs = Waited(k, now);
            if (mine > deadlockWait || theirs > deadlockWait) return theirs > mine || (theirs == mine && k < i);
            if (OnRight(me, other)) return true;
            if (OnRight(other, me)) continue;
            if (other.Eta < me.Eta || (other.Eta == me.Eta && k < i)) return true;
        }
        return false;
    }

    /// <summary>About how long a car takes through a box at junction speed.</summary>
    private float ClearTime(int box) => (2f * _halves[box] + 2f * HalfLength) / junctionSpeed;

    /// <summary>Whether <paramref name="other"/> comes from the right of <paramref name="me"/> (across its way, on its right).</summary>
    private static bool OnRight(in Vehicle me, in Vehicle other)
    {
        var right = new Vector2(me.Forward.Y, -me.Forward.X);
        return MathF.Abs(Vector2.Dot(me.Forward, other.Forward)) < 0.5f && Vector2.Dot(right, other.Position - me.Position) > 2f;
    }

    /// <summary>Whether two cars' ways through a box (their next waypoints in and near it) come within a car's width of each other.</summary>
    private bool PathsCross(int i, int k, int box)
    {
        int a = WayThrough(_wayPoints.Of(i, cars[i]), cars[i].currentPathObj, _vehicles[i].Position, _centres[box], _halves[box], _mine);
        int b = WayThrough(_wayPoints.Of(k, cars[k]), cars[k].currentPathObj, _vehicles[k].Position, _centres[box], _halves[box], _theirs);
        for (int s = 0; s + 1 < a; s++)
        {
            for (int t = 0; t + 1 < b; t++)
            {
                if (SegmentDistance(_mine[s], _mine[s + 1], _theirs[t], _theirs[t + 1]) < 2.5f) return true;
            }
        }
        return false;
    }

    /// <summary>The car's position and its next waypoints (from number <paramref name="next"/>) up to and through the box (and one past it); how many were written.</summary>
    private static int WayThrough(Vector2[] path, int next, Vector2 from, Vector2 centre, float half, Vector2[] into)
    {
        into[0] = from;
        int n = 1;
        bool reached = false;
        for (int s = 0; s < path.Length && n < into.Length; s++)
        {
            var point = path[(next + s) % path.Length];
            into[n++] = point;
            bool inside = JunctionBox.Contains(centre, half, point);
            if (inside) reached = true;
            else if (reached) break;
        }
        return n;
    }

    private static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (SegmentsIntersect(a, b, c, d)) return 0f;
        return Math.Min(Math.Min(PointSegment(a, c, d), PointSegment(b, c, d)), Math.Min(PointSegment(c, a, b), PointSegment(d, a, b)));
    }

    private static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// The speed that keeps the car's distance to the nearest vehicle on its way ahead: its next waypoints, so a car
    /// turning through a junction sees what stands in the curve.
    /// </summary>
    private float GapSpeed(int i, float now, out bool queued)
    {
        ref var state = ref _state[i];
        queued = false;
        state.Leader = -1;
        if (now < state.IgnoreGapUntil) return Unlimited;
        var me = _vehicles[i];
        float v = Math.Max(0f, me.Speed);
        float range = 6f + 1.5f * v + v * v / (2f * braking);
        int points = WayAhead(_wayPoints.Of(i, cars[i]), cars[i].currentPathObj, me, range + HalfLength, _ahead);
        float best = Unlimited;
        int leader = -1;
        // Vehicles further off along x than the reach below (and a metre more) are passed over as its test would.
        float band = range + 11f;
        _vehiclesByX.Find(me.Position.X - band, me.Position.X + band);
        for (int k = _vehiclesByX.Next(-1); k >= 0; k = _vehiclesByX.Next(k))
        {
            if (k == i || !_vehicles[k].Active) continue;
            var other = _vehicles[k];
            if (Vector2.DistanceSquared(other.Position, me.Position) > (range + 10f) * (range + 10f)) continue;
            if (!OnWay(_ahead, points, me, other, out float along, out float theirs)) continue;
            if (along > range) continue;
            float allowed = MathF.Sqrt(theirs * theirs + 2f * braking * Math.Max(0f, along - standingGap));
            if (allowed < best)
            {
                best = allowed;
                leader = k;
            }
        }
        if (best >= HeldSpeed || leader < 0)
        {
            state.HeldSince = float.NaN;
            return best;
        }
        state.Leader = leader;
        // Two cars standing in each other's way (turning across each other): the first of them goes.
        if (leader < cars.Count && _state[leader].Leader == i && i < leader) return Unlimited;
        // Standing behind a car that waits its turn is queueing; behind anything else it may be a jam to get round.
        if (leader < cars.Count && _state[leader].Queued)
        {
            queued = true;
            state.HeldSince = float.NaN;
        }
        else if (float.IsNaN(state.HeldSince)) state.HeldSince = now;
        else if (now - state.HeldSince > patience)
        {
            state.HeldSince = float.NaN;
            state.IgnoreGapUntil = now + patience / 2f;
            return Unlimited;
        }
        return best;
    }

    /// <summary>The car's way ahead: its position, then its next waypoints (from number <paramref name="next"/>) until the way is <paramref name="length"/> long; how many points.</summary>
    private static int WayAhead(Vector2[] path, int next, in Vehicle me, float length, Vector2[] into)
    {
        into[0] = me.Position;
        int n = 1;
        float total = 0f;
        for (int s = 0; s < path.Length && n < into.Length && total < length; s++)
        {
            var point = path[(next + s) % path.Length];
            total += Vector2.Distance(into[n - 1], point);
            into[n++] = point;
        }
        if (n == 1) into[n++] = me.Position + me.Forward * length;
        return n;
    }

    /// <summary>
    /// Whether the other vehicle stands on the way (its body within reach of this car's body swept along it), how far
    /// ahead its near side is, and how fast it moves along the way (0 when towards or across).
    /// </summary>
    private bool OnWay(Vector2[] way, int points, in Vehicle me, in Vehicle other, out float gap, out float theirs)
    {
        float travelled = 0f;
        var otherRight = new Vector2(other.Forward.Y, -other.Forward.X);
        for (int s = 0; s + 1 < points; s++)
        {
            var a = way[s];
            var ab = way[s + 1] - a;
            float length = ab.Length();
            if (length < 1e-3f) continue;
            var dir = ab / length;
            float t = Vector2.Dot(other.Position - a, dir);
            // Only what lies alongside this stretch: beside or behind the car's own position is not ahead of it, and
            // what lies before a later stretch's start belongs to the stretch before (a little is let in round a bend).
            if (t <= (s == 0 ? 0f : -CornerSlack) || t > length)
            {
                travelled += length;
                continue;
            }
            var normal = new Vector2(dir.Y, -dir.X);
            float across = t >= 0f ? MathF.Abs(Vector2.Dot(other.Position - a, normal)) : Vector2.Distance(other.Position, a);
            t = Math.Max(0f, t);
            float reachAcross = MathF.Abs(Vector2.Dot(other.Forward, normal)) * HalfLength + MathF.Abs(Vector2.Dot(otherRight, normal)) * HalfWidth;
            if (across <= HalfWidth + reachAcross + sideMargin)
            {
                float reachAlong = MathF.Abs(Vector2.Dot(other.Forward, dir)) * HalfLength + MathF.Abs(Vector2.Dot(otherRight, dir)) * HalfWidth;
                gap = travelled + t - HalfLength - reachAlong;
                theirs = Math.Max(0f, Vector2.Dot(other.Velocity, dir));
                return true;
            }
            travelled += length;
        }
        gap = theirs = 0f;
        return false;
    }
}
