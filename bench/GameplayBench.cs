using System.Numerics;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Content;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.Bench;

/// <summary>
/// The gameplay scene headless, driving with a finger on the forward pedal: time and allocations per frame with the
/// HUD, controls and chase camera running, against the same scene with them switched off; then free driving with all
/// the town's traffic awake, for how many times faster than real time the game plays headless.
/// </summary>
public static class GameplayBench
{
    private const float FrameTime = 1f / 60f;

    public static void Run()
    {
        var (engine, host) = Start();
        var lm = LevelManager.StaticInstance!;
        var canvas = engine.ActiveScene.FindFirst<Canvas>()!.Object;
        var chase = engine.ActiveScene.FindFirst<VehicleCamera>()!;
        var pedal = engine.ActiveScene.FindByName("Forward pedal")!.GetComponent<UIRect>()!.ScreenCenter;
        engine.Input.BeginTouch(1, pedal);
        host.Step(240);

        double withUs = Measure.MicrosPerCall(() => host.Step(), 600, 60);
        double withBytes = Measure.BytesPerCall(() => host.Step(), 600, 60);

        // Frozen time: no physics or traffic steps, only the per-frame steps (level controller, camera, HUD, widgets).
        engine.Clock.TimeScale = 0f;
        double frozenBytes = Measure.BytesPerCall(() => host.Step(), 600, 60);
        double dashBytes = Measure.BytesPerCall(chase.ShowCarUI, 2000, 100);
        double zonesBytes = Measure.BytesPerCall(lm.AICarShow, 2000, 100);
        var look = lm.playerCar!.Position + Vector3.UnitY;
        var back = -lm.playerCar.Forward;
        double sightUs = Measure.MicrosPerCall(() => chase.AdjustLineOfSight(look, back), 2000, 100);
        double dashUs = Measure.MicrosPerCall(chase.ShowCarUI, 2000, 100);
        engine.Clock.TimeScale = 1f;

        // The level controller keeps its read-outs; the HUD canvas (with the controls) and the chase camera stop.
        chase.Enabled = false;
        canvas.SetActive(false);
        lm.PlayerSrObj!.accelFwd = 1f;
        double withoutUs = Measure.MicrosPerCall(() => host.Step(), 600, 60);
        double withoutBytes = Measure.BytesPerCall(() => host.Step(), 600, 60);

        Measure.Print("gameplay_frame_us", withUs);
        Measure.PrintBytes("gameplay_frame_bytes", withBytes);
        Measure.Print("gameplay_no_hud_frame_us", withoutUs);
        Measure.PrintBytes("gameplay_no_hud_frame_bytes", withoutBytes);
        Measure.Print("hud_camera_cost_ratio", withoutUs > 0 ? withUs / withoutUs : 0);
        Measure.PrintBytes("frozen_frame_bytes", frozenBytes);
        Measure.Print("line_of_sight_us", sightUs);
        Measure.Print("dashboard_refresh_us", dashUs);
        Measure.PrintBytes("dashboard_refresh_bytes", dashBytes);
        Measure.PrintBytes("traffic_zone_switch_bytes", zonesBytes);
        DriverAim(lm);
        engine.Dispose();
        FreeDriving();
    }

    /// <summary>
    /// Free mode with every traffic zone kept awake and the autopilot touring the town, headless at the game's
    /// frame time: <c>gameplay_speed_x</c> is game seconds played per wall second, once warm; <c>free_frame_bytes</c>
    /// counts a drive of seven and a half minutes after that.
    /// </summary>
    private static void FreeDriving()
    {
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        GameContent.Register(engine);
        AutopilotSetup.Enable(engine);
        engine.Preferences.SetInt(PrefKeys.Mode, 4);
        engine.Preferences.SetInt(PrefKeys.CarID, 0);
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        var level = engine.ActiveScene.FindFirst<LevelManager>()!;
        foreach (var zone in level.carAIZone1) zone.SetActive(true);
        level.carAIZone1 = [];
        var host = new HeadlessHost(engine, FrameTime);
        // Past the first minute: pools and the run's records grow to their working size.
        host.RunFor(60f);
        Measure.WarmUp(() => host.Step(), 300);
        const float GameSeconds = 20f;
        // The stopwatch is made before the count starts: it is the bench's, not the game's.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFor(GameSeconds);
        double wall = sw.Elapsed.TotalSeconds;
        // The drive goes on, counted but not timed, past what only a long drive meets: the tour's second lap
        // (about seven minutes in), traffic respawns, a first crash between two cars.
        const float LongSeconds = 420f;
        host.RunFor(LongSeconds);
        double bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Measure.Print("free_frame_us", wall * 1e6 / (GameSeconds / FrameTime));
        Measure.PrintBytes("free_frame_bytes", bytes / ((GameSeconds + LongSeconds) / FrameTime));
        Measure.Print("gameplay_speed_x", GameSeconds / wall);
    }

    /// <summary>The driver's arm reaching for the wheel, as the hand's aim does it after every frame.</summary>
    private static void DriverAim(LevelManager lm)
    {
        var animator = lm.playerCar!.Object.FindChild("Driver")!.GetComponent<Animator>()!;
        var hand = animator.GetBoneTransform(HumanBone.LeftHand)!;
        var arm = new BoneChain(hand.Parent!.Parent!, hand.Parent!, hand, animator.GetBoneLength(HumanBone.LeftHand));
        var grip = lm.playerCar.Object.FindChild("GripLeft")!.Transform;
        void Reach()
        {
            animator.ApplyStillPose();
            arm.Aim(grip.Position);
        }
        Measure.Print("driver_arm_aim_us", Measure.MicrosPerCall(Reach, 20000, 1000));
        Measure.PrintBytes("driver_arm_aim_bytes", Measure.BytesPerCall(Reach, 20000, 1000));
    }

    private static (GameEngine, HeadlessHost) Start()
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Preferences.SetInt(PrefKeys.Mode, 3);
        engine.Preferences.SetInt(PrefKeys.ParkingLevelID, 0);
        GameContent.Register(engine);
        engine.Scenes.LoadNow(GameplayScene.BuildIndex);
        return (engine, new HeadlessHost(engine, FrameTime));
    }
}
