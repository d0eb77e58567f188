/*
 * Drives a real vehicle along a road into a finish zone and checks the stop, the results panel,
 * the saved rewards and the locked controls. Road builds the whole level: ground, car, HUD, level
 * object and finish. A test then drives either with DriveIn, which lets go of the throttle when
 * the banner shows, or with HoldThrottle and RunUntil, which keep it pressed. Winning happens in
 * two steps, the banner at the line and the results two seconds later, and several tests act or
 * measure between them. All time limits are in game time, read from the engine's clock.
 */
using System.Numerics;
using Kerbside.Content.Course;
using Kerbside.Content.Hud;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.Controls;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.Game.Vehicle;
using Kerbside.TestSupport.Level;

namespace Kerbside.Content.Tests.Course;

/// <summary>The real vehicle driven down a straight road into a finish zone 40 m ahead.</summary>
[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class FinishDriveTests
{
    private const float FinishDistance = 40f;

    private static LevelFixture Road(int mode, float minutes, float seconds, Action<Kerbside.Engine.Storage.PreferenceStore>? prefs = null,
        Action<Scene, LevelManager>? extra = null)
        => LevelFixture.Create(mode, minutes, seconds, prefs, extra, (scene, lm) =>
        {
            // The box is 1 m high and centred half a metre down, so the road surface lies at Y =
            // 0. It is 400 m long about the origin and so runs on to Z = 200, well past the
            // finish.
            var ground = scene.Create("Road", new Vector3(0f, -0.5f, 0f));
            ground.Tag = "road";
            ground.AddComponent(new BoxCollider { Size = new Vector3(200f, 1f, 400f), Friction = 0.8f });

            var car = Hatchback.Build();
            // The car starts with its wheels 5 cm clear of the road, so it settles onto the
            // surface and does not begin inside it.
            car.Transform.Position = new Vector3(0f, Hatchback.WheelRadius + 0.05f, 0f);
            scene.Add(car);
            lm.AllCars = [car];

            var canvas = UIBuild.Canvas(scene, "HUD").Object;
            var hud = new FinishHud(FinishZoneBuilder.BuildBanner(canvas),
                UIBuild.Label(canvas, "Clock", "", UIAnchor.Top, new Vector2(200f, 40f)),
                UIBuild.Label(canvas, "Fraction", "", UIAnchor.Top, new Vector2(80f, 40f)),
                UIBuild.Label(canvas, "Best", "", UIAnchor.Top, new Vector2(200f, 40f)));
            // The level object sits on the finish: it is the level's target.
            var level = scene.Create("Arrival 0", new Vector3(0f, 0f, FinishDistance));
            // All ten entries are the same object, so whichever mode and level index below 10 is
            // chosen leads to this one finish. The start positions are filled in the same way.
            var levelsByMode = new[] { level, level, level, level, level, level, level, level, level, level };
            lm.ArrivalLevels = levelsByMode;
            lm.CheckPTLevels = levelsByMode;
            lm.ParkingLevels = levelsByMode;
            var start = scene.Create("Start", car.Transform.Position).Transform;
            lm.PlayerPosArrival = lm.PlayerPosCheckPT = lm.PlayerPosParking = [start, start, start, start, start, start, start, start, start, start];
            // The zone sits at the level object's own origin, and that object already stands at
            // FinishDistance. Giving the distance here as well would put the zone at 80 m.
            var finish = FinishZoneBuilder.Build(level, Vector3.Zero, 0f, minutes, seconds, 0f, 45f);
            hud.AttachTo(finish);
            return finish;
        });

    private static VehicleControl Car(LevelFixture f) => f.Scene.FindFirst<VehicleControl>()!;

    /// <summary>Full throttle until the finish banner is up, then hands off.</summary>
    private static void DriveIn(LevelFixture f, float limit = 20f)
    {
        var car = Car(f);
        car.activeControl = true;
        // The throttle is set again before each frame and drops to 0 once the banner is up. The
        // loop below also ends at the time limit, so returning does not mean the car has finished;
        // callers check the banner.
        f.Host.BeforeFrame = e => e.Input.SetAxis("Vertical", f.Finish.finishtext!.ActiveSelf ? 0f : 1f);
        float end = f.Engine.Clock.Time + limit;
        while (f.Engine.Clock.Time < end && !f.Finish.finishtext!.ActiveSelf) f.Host.Step();
    }

    [Fact]
    public void Driving_into_the_finish_stops_the_car_and_shows_the_results_two_seconds_later()
    {
        using var f = Road(mode: 1, minutes: 1f, seconds: 0f, prefs: p => p.SetInt(PrefKeys.Tcoins, 200));
        DriveIn(f);
        Assert.True(f.Finish.finishtext!.ActiveSelf);
        Assert.True(Car(f).myRigidbody!.Velocity.Length() < 1.5f);     // stopped on the line
        Assert.False(f.Finish.GetComponent<MeshRenderer>()!.Enabled);   // the zone marker goes
        float reached = f.Engine.Clock.Time;
        // The clock reading is kept at the line, both to show that it stands still afterwards and
        // to compare it with the saved best time.
        var clock = (f.Finish.minutes, f.Finish.seconds);

        // 1.9 s is just short of the two-second delay, and the 0.2 s below takes the total to 2.1
        // s, so the panel must open between the two checks.
        f.Run(1.9f);
        Assert.False(f.Results.ActiveSelf);
        Assert.Equal(clock, (f.Finish.minutes, f.Finish.seconds));   // the clock stopped at the line
        f.Run(0.2f);
        Assert.True(f.Results.ActiveSelf);
        Assert.False(f.Finish.finishtext.ActiveSelf);
        Assert.InRange(f.Engine.Clock.Time - reached, 2f, 2.2f);

        Assert.Equal(3, f.Finish.StarCounter);
        Assert.Equal(3, f.Prefs.GetInt("LevelStarAR0"));
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.ArrivalLevelNum));
        // The player began with 200 coins, so the reward must be added to the old total and not
        // replace it. The bonus is read from the level because its amount is not fixed here.
        Assert.Equal(200 + 1700 + f.Level.Bonusvalue, f.Prefs.GetInt(PrefKeys.Tcoins));
        Assert.Equal(clock.minutes, f.Prefs.GetFloat("ArrivalMinutes0"));
        Assert.Equal(clock.seconds, f.Prefs.GetFloat("ArrivalSeconds0"));
        Assert.Equal(f.Level.LevelDist, f.Prefs.GetFloat(PrefKeys.TDistance), 3);
        Assert.True(f.Level.LevelDist > FinishDistance - 5f);

        // Leaving from the results panel adds the distance read-out and the time spent.
        float distance = Car(f).distanceTravelled;
        float spent = f.Engine.Clock.Time - f.Level.startTime;
        f.Level.BacktoHome();
        Assert.Equal((int)distance, f.Prefs.GetInt(PrefKeys.TravelledDistance));
        Assert.Equal(spent, f.Prefs.GetFloat(PrefKeys.TimeSpend), 3);
    }

    [Fact]
    public void Checkpoint_finish_counts_only_once_the_course_is_done()
    {
        using var f = Road(mode: 2, minutes: 1f, seconds: 0f, extra: (scene, lm) =>
        {
            var courses = new IReadOnlyList<GatePlacement>?[10];
            // Both gates stand behind the start, at Z = -30 and -60, while the car drives
            // forwards, so the course stays undone.
            courses[0] = [new(new Vector3(0f, 0f, -30f), 0f), new(new Vector3(0f, 0f, -60f), 0f)];
            lm.checkPTManagerObj = CheckpointCourseBuilder.Build(scene, "Course Holder", courses).Object;
        });
        var log = f.Engine.Log.Capture();
        DriveIn(f, limit: 6f);
        Assert.False(f.Finish.finishtext!.ActiveSelf);   // drove through the finish, course not done
        // The log line shows that the car did reach the zone. Without it, a car that stopped short
        // would also leave the banner hidden and pass.
        Assert.Contains("Finished Call", log);
    }

    [Fact]
    public void A_crashed_car_on_the_line_wins_nothing()
    {
        using var f = Road(mode: 1, minutes: 1f, seconds: 0f);
        DriveIn(f);
        // The crash comes after the banner but before the two-second delay is over. The 2.5 s
        // below outlast that delay, so a win that was still going to be paid out would show up.
        Car(f).crash = true;   // the vehicle freezes its own body
        f.Run(2.5f);
        Assert.False(f.Results.ActiveSelf);
        Assert.False(f.Prefs.HasKey("LevelStarAR0"));
        Assert.False(f.Prefs.HasKey("ArrivalMinutes0"));
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Tcoins));
    }

    /// <summary>Throttle held every frame: by the game controller's stick, or by the W key through the keyboard relay.</summary>
    private static void HoldThrottle(LevelFixture f, bool keys)
    {
        var car = Car(f);
        car.activeControl = true;
        if (keys)
        {
            // The keys work through a camera relay that follows this car, with the car in touch
            // mode. BeforeFrame is cleared so that no axis input is mixed in.
            car.controlMode = ControlMode.touch;
            var camera = f.Scene.Create("Camera");
            var relay = camera.AddComponent(new VehicleCamera { target = car.Transform });
            camera.AddComponent(new KeyboardDriving { relay = relay });
            f.Engine.Input.PressKey(Key.W);
            f.Host.BeforeFrame = null;
        }
        else
        {
            // Unlike in DriveIn, the throttle stays at 1 after the finish, which is what the
            // locked car is tested against.
            f.Host.BeforeFrame = e => e.Input.SetAxis("Vertical", 1f);
        }
    }

    /// <summary>
    /// The condition is checked before each step, so one that already holds costs no frame. Running
    /// out of time is not reported, and the caller must check the condition again.
    /// </summary>
    private static void RunUntil(LevelFixture f, Func<bool> done, float limit)
    {
        float end = f.Engine.Clock.Time + limit;
        while (f.Engine.Clock.Time < end && !done()) f.Host.Step();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_won_or_failed_level_takes_no_driving_until_it_is_resumed(bool timeUp, bool keys)
    {
        // With 1.5 s on the clock the car would need to average about 27 m/s from a standstill to
        // cover 40 m, so time runs out first. With 30 s it reaches the finish.
        using var f = Road(mode: 1, minutes: 0f, seconds: timeUp ? 1.5f : 30f);
        HoldThrottle(f, keys);
        var panel = timeUp ? f.Failed : f.Results;
        RunUntil(f, () => panel.ActiveSelf, 20f);
        Assert.True(panel.ActiveSelf);
        var car = Car(f);
        var at = car.Transform.Position;

        // Three seconds of full throttle behind the panel go nowhere.
        f.Run(3f);
        Assert.True(Vector3.Distance(at, car.Transform.Position) < 0.3f, $"moved {Vector3.Distance(at, car.Transform.Position):0.00} m");
        Assert.True(car.myRigidbody!.IsKinematic);
        // Only the failed level is resumed here, so the won cases end with the car still held.
        if (!timeUp) return;

        // A resume gives the car back: the throttle still held (or pressed again) drives it on.
        f.Level.ResumeCrashedMenu();
        if (keys)
        {
            // The key is let go for one full frame and pressed again, which makes it a new press.
            // The axis needs no such step, because BeforeFrame still sets it each frame.
            f.Engine.Input.ReleaseKey(Key.W);
            f.Host.Step();
            f.Engine.Input.PressKey(Key.W);
        }
        f.Run(2f);
        // The distance is measured from the same point as before, where at most 0.3 m was allowed,
        // so passing 2 m shows that the car is being driven again.
        Assert.True(Vector3.Distance(at, car.Transform.Position) > 2f);
    }
}
