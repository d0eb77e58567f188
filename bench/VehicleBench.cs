using System.Numerics;
using Kerbside.Content.Scenes.TestTrack;
using Kerbside.Content.Vehicles;
using Kerbside.Game.State;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Game.Vehicle;

namespace Kerbside.Bench;

/// <summary>
/// A garage vehicle ("--car N", vehicle 0 unless given) on the test track under scripted input: acceleration,
/// top speeds, braking, steady cornering on the 50 m circle and a handbrake turn, the sideways drift of a straight
/// full-throttle run with the wheel let go, and the speed after a two-second launch; then the cost of its steps.
/// Speeds are in the vehicle's own unit (the one the speedometer shows as km/h).
/// </summary>
public static class VehicleBench
{
    private const float FrameTime = 0.02f;
    private const float G = 9.81f;

    private static int _car;

    public static void Run()
    {
        _car = BenchArgs.Int("--car", 0);
        if (_car < 0 || _car >= VehicleTable.Shipped.Count)
        {
            Console.Error.WriteLine($"--car {_car}: the garage has vehicles 0 to {VehicleTable.Shipped.Count - 1}");
            return;
        }
        Measure.Print("car", _car);
        bool trace = Environment.GetEnvironmentVariable("VEHICLE_BENCH_TRACE") == "1";

        var (zeroTo100, top) = Straight(boost: false, seconds: 45f, trace);
        var (_, topBoost) = Straight(boost: true, seconds: 60f, trace);
        Measure.Print("zero_to_100_s", zeroTo100);
        Measure.Print("top_speed", top);
        Measure.Print("top_speed_boost", topBoost);
        Measure.Print("brake_100_m", Brake(trace));
        var (lateral, spun) = Circle(trace);
        Measure.Print("lateral_g", lateral);
        Measure.Print("circle_spun", spun ? 1 : 0);
        Measure.Print("handbrake_turn_deg", HandbrakeTurn(trace));
        var (drift, launch) = HandsOff(trace);
        Measure.Print("straight_drift_m", drift);
        Measure.Print("launch_2s_kmh", launch);
        Cost();
        VehicleEffectsBench.Run();
    }

    private sealed class Run_ : IDisposable
    {
        public readonly GameEngine Engine;
        public readonly HeadlessHost Host;
        public readonly VehicleControl Car;

        public Run_(Vector3? position = null, float yawDegrees = 0f)
        {
            Engine = new GameEngine();
            Engine.Log.WriteToConsole = false;
            // The stored vehicle number decides the per-vehicle speed caps, as in a level.
            Engine.Preferences.SetInt(PrefKeys.CarID, _car);
            Engine.Scenes.Register(TestTrackScene.BuildIndex, "test track", TestTrackScene.WithVehicle(_car));
            Engine.Scenes.LoadNow(TestTrackScene.BuildIndex);
            Car = Engine.ActiveScene.FindFirst<VehicleControl>()!;
            if (position is { } p) Car.Transform.Position = p with { Y = Car.Transform.Position.Y };
            Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
            Host = new HeadlessHost(Engine, FrameTime);
            Host.Step(50);                                   // settle on the springs
        }

        public float Time => Engine.Clock.Time;

        /// <summary>Still on the asphalt (the long runs stop at its far edge).</summary>
        public bool OnTrack
        {
            get
            {
                var p = Car.Transform.Position;
                float edge = TestTrackScene.Size / 2f - 15f;
                return MathF.Abs(p.X) < edge && MathF.Abs(p.Z) < edge && p.Y > -1f;
            }
        }

        /// <summary>A driver's small corrections that keep a heading (degrees of yaw) on a straight.</summary>
        public float HoldHeading(float yawDegrees)
        {
            float err = Car.Transform.EulerAngles.Y - yawDegrees;
            if (err > 180f) err -= 360f;
            if (err < -180f) err += 360f;
            return Math.Clamp(-err * 0.1f, -0.3f, 0.3f);
        }

        /// <summary>Metres off the launch line (x = 0) to either side.</summary>
        public float Sideways => MathF.Abs(Car.Transform.Position.X - StartX);

        public float StartX;

        public float Forward => Car.Transform.Position.Z - TestTrackScene.StartPosition.Z;

        public void Mark()
        {
            StartX = Car.Transform.Position.X;
        }

        public Vector3 Velocity => Car.myRigidbody!.Velocity;

        public void Input(float vertical, float horizontal = 0f, bool handbrake = false, bool boost = false)
        {
            var input = Engine.Input;
            input.SetAxis("Vertical", vertical);
            input.SetAxis("Horizontal", horizontal);
            input.SetKey(Kerbside.Engine.Input.KeyNames.Parse("space"), handbrake);
            input.SetKey(Kerbside.Engine.Input.KeyNames.Parse("left shift"), boost);
        }

        public void Trace(string what)
        {
            var c = Car;
            Console.Error.WriteLine($"{what} t={Time:0.00} speed={c.speed:0.0} gear={c.currentGear} rpm={c.motorRPM:0} slip={c.slip:0.00} " +
                $"w0rpm={c.wheels[0].collider.Rpm:0} mt={c.wheels[0].collider.MotorTorque:0} bt={c.wheels[0].collider.BrakeTorque:0} " +
                $"pos={c.Transform.Position.X:0.0},{c.Transform.Position.Y:0.00},{c.Transform.Position.Z:0.0} yaw={c.Transform.EulerAngles.Y:0}");
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>Full throttle down the launch lane: seconds to speed 100, and the highest speed reached.</summary>
    private static (double ZeroTo100, double Top) Straight(bool boost, float seconds, bool trace)
    {
        using var run = new Run_();
        double t0 = run.Time, t100 = double.NaN, top = 0;
        int frames = (int)(seconds / FrameTime);
        for (int i = 0; i < frames && run.OnTrack; i++)
        {
            run.Input(1f, run.HoldHeading(0f), boost: boost);
            run.Host.Step();
            float s = run.Car.speed;
            if (double.IsNaN(t100) && s >= 100f) t100 = run.Time - t0;
            if (s > top) top = s;
            if (trace && i % 25 == 0) run.Trace(boost ? "boost" : "straight");
        }
        return (t100, top);
    }

    /// <summary>
    /// Full throttle from rest with the steering let go: the widest sideways drift off the start line over the
    /// first 200 m, and the speed two seconds after the throttle went down.
    /// </summary>
    private static (double Drift, double Launch) HandsOff(bool trace)
    {
        using var run = new Run_();
        run.Mark();
        double t0 = run.Time, drift = 0, launch = double.NaN;
        float z0 = run.Forward;
        for (int i = 0; i < 3000 && run.OnTrack && run.Forward - z0 < 200f; i++)
        {
            run.Input(1f);
            run.Host.Step();
            drift = Math.Max(drift, run.Sideways);
            if (double.IsNaN(launch) && run.Time - t0 >= 2f - 1e-4f) launch = run.Car.speed;
            if (trace && i % 25 == 0) run.Trace("hands off");
        }
        return (drift, launch);
    }

    /// <summary>Metres from speed 100 to rest with the throttle fully back.</summary>
    private static double Brake(bool trace)
    {
        using var run = new Run_();
        for (int i = 0; i < 3000 && run.Car.speed < 100f; i++)
        {
            run.Input(1f, run.HoldHeading(0f));
            run.Host.Step();
        }
        var start = run.Car.Transform.Position;
        for (int i = 0; i < 1500; i++)
        {
            run.Input(-1f);
            run.Host.Step();
            if (trace && i % 10 == 0) run.Trace("brake");
            // At rest: slower than walking pace (the reverse gear would take over from here).
            if (run.Car.speed < 1f) break;
        }
        var end = run.Car.Transform.Position;
        return Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(end.X, end.Z));
    }

    /// <summary>
    /// The highest lateral acceleration held for two seconds on the 50 m circle (clockwise), in g: a driver
    /// follows the painted line and raises the wanted speed step by step until it can no longer hold the line.
    /// Also whether the car spun on the way: its nose more than 60 degrees off the line's direction before it
    /// first ran more than 5 m wide of the line.
    /// </summary>
    private static (double Lateral, bool Spun) Circle(bool trace)
    {
        float r = TestTrackScene.CircleRadius;
        var centre = TestTrackScene.CircleCentre;
        // Start on the circle's west side heading north (+z): a clockwise lap turns right.
        var start = centre + new Vector3(-r, TestTrackScene.StartPosition.Y, 0f);
        using var run = new Run_(start, 0f);
        double best = 0;
        float wanted = 30f;
        var window = new Queue<(float Lat, float Err)>();
        int held = 0;
        bool spun = false, wide = false;
        for (int i = 0; i < 60000 && wanted < 200f; i++)
        {
            var pos = run.Car.Transform.Position;
            var flat = new Vector3(pos.X - centre.X, 0f, pos.Z - centre.Z);
            float dist = flat.Length();
            var radial = flat / dist;
            // Clockwise seen from above: tangent = radial turned right.
            var tangent = new Vector3(-radial.Z, 0f, radial.X) * -1f;
            var fwd = run.Car.Transform.Forward;
            fwd.Y = 0f;
            fwd = Vector3.Normalize(fwd);
            float headingErr = MathF.Atan2(Vector3.Dot(Vector3.Cross(tangent, fwd), Vector3.UnitY), Vector3.Dot(tangent, fwd));
            float radiusErr = dist - r;                       // outside the line: positive
            // Turned away from the line before ever running wide of it: a spin (running wide at the limit is not one).
            if (MathF.Abs(radiusErr) > 5f) wide = true;
            if (MathF.Abs(headingErr) > MathF.PI / 3f && !wide) spun = true;
            float v = new Vector2(run.Velocity.X, run.Velocity.Z).Length();
            float geometric = MathF.Atan(2.5f / r) * 180f / MathF.PI;
            float steerDeg = geometric + radiusErr * 2.5f - headingErr * 180f / MathF.PI * 1.5f;
            float allowed = run.Car.carSetting.maxSteerAngle / Math.Clamp(run.Car.speed / run.Car.carSetting.maxSteerAngle, 1f, run.Car.carSetting.maxSteerAngle);
            float steer = Math.Clamp(steerDeg / allowed, -1f, 1f);
            float throttle = Math.Clamp((wanted - run.Car.speed) * 0.15f, -1f, 1f);
            if (throttle < 0f && run.Car.speed > 5f) throttle = 0f;   // coast rather than brake
            run.Input(throttle, steer);
            run.Host.Step();

            float lat = v * v / MathF.Max(dist, 1f) / G;
            // Not spinning: the body turns at the rate the path does (v / r), within a tenth of a radian a second.
            float yawRate = MathF.Abs(run.Car.myRigidbody!.AngularVelocity.Y);
            bool tracking = MathF.Abs(yawRate - v / MathF.Max(dist, 1f)) < 0.1f;
            window.Enqueue((lat, tracking ? MathF.Abs(radiusErr) : float.MaxValue));
            if (window.Count > 100) window.Dequeue();
            if (window.Count == 100)
            {
                float min = float.MaxValue, err = 0f;
                foreach (var (l, e) in window) { min = MathF.Min(min, l); err = MathF.Max(err, e); }
                if (err < 2.5f && MathF.Abs(run.Car.speed - wanted) < 3f)
                {
                    best = Math.Max(best, min);
                    if (++held >= 100) { wanted += 2f; held = 0; }
                }
                else if (err > 8f && err < float.MaxValue) break;   // lost the line: that is the limit
            }
            if (trace && i % 50 == 0) { run.Trace("circle"); Console.Error.WriteLine($"   wanted={wanted} err={radiusErr:0.00} lat={lat:0.00} steer={steer:0.00}"); }
            if (i > 3000 && held == 0 && window.Count == 100 && i % 1500 == 0) wanted += 2f;   // never stalls on one speed
        }
        return (best, spun);
    }

    /// <summary>Degrees the car turns after the handbrake is pulled at speed 60 with full steering, until it stops.</summary>
    private static double HandbrakeTurn(bool trace)
    {
        using var run = new Run_();
        for (int i = 0; i < 3000 && run.Car.speed < 60f; i++)
        {
            run.Input(1f, run.HoldHeading(0f));
            run.Host.Step();
        }
        double turned = 0;
        float lastYaw = run.Car.Transform.EulerAngles.Y;
        for (int i = 0; i < 400; i++)
        {
            run.Input(0f, 1f, handbrake: true);
            run.Host.Step();
            float yaw = run.Car.Transform.EulerAngles.Y;
            float d = yaw - lastYaw;
            if (d > 180f) d -= 360f;
            if (d < -180f) d += 360f;
            turned += d;
            lastYaw = yaw;
            if (trace && i % 10 == 0) run.Trace("handbrake");
            if (run.Car.speed < 1f) break;
        }
        return Math.Abs(turned);
    }

    /// <summary>
    /// Microseconds and bytes per frame of the whole track scene with the car driving, and that cost against the
    /// same scene with the car switched off (measured in the same run).
    /// </summary>
    private static void Cost()
    {
        double empty;
        using (var still = new Run_())
        {
            still.Car.Object.SetActive(false);
            empty = Measure.MicrosPerCall(() => still.Host.Step(), 500, 200);
        }
        using var run = new Run_();
        run.Input(1f, 0.3f);
        void Frame() => run.Host.Step();
        double driving = Measure.MicrosPerCall(Frame, 500, 200);
        Measure.Print("track_frame_us", driving);
        Measure.Print("track_frame_ratio_vs_no_car", driving / Math.Max(empty, 1e-3));
        Measure.PrintBytes("alloc_bytes_per_frame", Measure.BytesPerCall(Frame, 500, 100));
    }
}
