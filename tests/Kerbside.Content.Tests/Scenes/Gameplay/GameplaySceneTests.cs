/*
 * Runs the gameplay scene without a window, feeds it stored preferences and simulated fingers,
 * mouse and keys, and checks the level, car, cameras, HUD and traffic that result. Nearly every
 * test gets a running level from GameplayRig.Start, sends input through the engine, steps the host
 * and then reads the level manager or the car. Input takes effect only as frames run, so the steps
 * between an action and its assertion are part of the test. A touch keeps its number from
 * BeginTouch to EndTouch, and a press and its release are given separate frames. Preferences that
 * shape the scene must be stored before it starts.
 */
using System.Numerics;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Content.Texts;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Services;
using Kerbside.Game.State;
using Kerbside.Game.Traffic;

namespace Kerbside.Content.Tests.Scenes.Gameplay;

[Collection(GameplaySceneCollection.Name)]
public class GameplaySceneTests
{
    /// <summary>
    /// Each row is the stored mode, level index, car index, expected mode and whether the car may
    /// go at once. Arrival and Checkpoint start held; in Arrival it is the Start button on the help
    /// panel that lets the car go. Parking and the free mode start ready.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2, PlayMode.Arrivial, false)]
    [InlineData(2, 7, 1, PlayMode.Checkpoint, false)]
    [InlineData(3, 5, 0, PlayMode.Parking, true)]
    [InlineData(4, 0, 5, PlayMode.FreeMode, true)]
    public void EveryModeStartsWithItsVehicleFollowedAndTheHudWired(int mode, int level, int car, PlayMode expected, bool ready)
    {
        var rig = GameplayRig.Start(mode, level, car);
        var lm = rig.Level;
        Assert.Equal(expected, lm.playmode);
        Assert.Equal(ready, lm.isReadytoGo);
        // Compared by reference: the vehicle picked by index, the level's player and the chase
        // camera's target must be one transform, or the camera would follow a car nobody drives.
        Assert.Same(lm.AllCars[car].Transform, lm.playerCar);
        Assert.Same(lm.playerCar, rig.Chase.target);
        Assert.NotNull(lm.PlayerSrObj);
        Assert.Equal(3, lm.Controller.Length);
        Assert.All(new object?[]
        {
            lm.speedtxt, lm.destanccetxt, lm.pauseMenuObj, lm.SettingMenuObj, lm.MusicON, lm.MusicOFF, lm.vehicleON, lm.vehicleOFF,
            lm.VibrationON, lm.VibrationOFF, lm.wheelSteer, lm.ArrowSteer, lm.ArrivalHelp, lm.CheckPTHelp, lm.ArrowObjARR, lm.ArrowObjCK,
            lm.MinimapObj, lm.besttimeUI, lm.FreemodeTimer, lm.levcomptObj, lm.levFailedObj, lm.loadingObj,
        }, Assert.NotNull);
        // The finish line must be missing in the free mode and present in the other three, so both
        // sides of the comparison flip together.
        Assert.Equal(expected == PlayMode.FreeMode, lm.finishlineObj == null);
        if (expected != PlayMode.FreeMode) Assert.True(lm.finishlineObj!.Object.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1, 4, 2)]   // built while the stored mode was Arrival, started in the free mode
    [InlineData(4, 2, 1)]   // and the other way round
    public void ASceneBuiltBeforeTheModeWasChosenStartsWithTheChoiceMadeMeanwhile(int builtIn, int chosen, int car)
    {
        // Cleared first, so the instance read after the load can only come from this engine and
        // not from an earlier test.
        LevelManager.StaticInstance = null;
        using var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Preferences.SetInt(PrefKeys.Mode, builtIn);
        // Car 0 is stored for the build and car 1 or 2 chosen later, so a scene that kept the
        // vehicle it was built with fails.
        engine.Preferences.SetInt(PrefKeys.CarID, 0);
        GameContent.Register(engine);
        engine.Scenes.BuildsAhead = true;
        Assert.True(engine.Scenes.BuildAhead(GameplayScene.BuildIndex));
        // The build finishes some time after the request. The preferences may change only once it
        // is complete; changed sooner, the build could read the new choice and the test would
        // prove nothing.
        Assert.True(SpinWait.SpinUntil(() => engine.Scenes.BuiltAhead != null, TimeSpan.FromSeconds(60)));

        engine.Preferences.SetInt(PrefKeys.Mode, chosen);
        engine.Preferences.SetInt(PrefKeys.CarID, car);
        // Asks for the scene already built ahead; the two frames stepped below let it become the
        // active one and start.
        engine.Scenes.LoadInBackground(GameplayScene.BuildIndex);
        var host = new HeadlessHost(engine, 1f / 60f);
        host.Step(2);

        var lm = LevelManager.StaticInstance!;
        // The stored number goes through the game's own conversion, so row one expects the free
        // mode from 4 and row two Checkpoint from 2.
        var mode = PlayModeRules.FromStored(chosen, PlayMode.Arrivial);
        Assert.Equal(mode, lm.playmode);
        Assert.Same(lm.AllCars[car].Transform, lm.playerCar);
        // The trip panel's caption: distance driven in the free mode, to the target otherwise.
        var caption = mode == PlayMode.FreeMode ? "DRIVEN  x10 m" : "TO TARGET  x10 m";
        var trip = engine.ActiveScene.FindByName("Trip")!;
        // Gathers every caption of that name under the trip panel. Assert.Single then fails if one
        // made for the earlier mode is still there beside the right one.
        var shown = trip.GetComponentsInChildren<UIText>().Where(t => t.Object.Name == "Distance caption").ToList();
        Assert.Equal(JsonDataManager.Instance.LocalizeOr(caption, TextTable.Gameplay), Assert.Single(shown).Text);
    }

    [Fact]
    public void ALevelLeftFromThePauseMenuLoadsWithItsLoadingScreenOverTheMenu()
    {
        // Parking starts ready, with no help panel to dismiss, which is why most tests here use
        // mode 3.
        var rig = GameplayRig.Start(mode: 3);
        rig.Level.PauseMenu1();
        rig.Host.Step(2);
        var pause = rig.Level.pauseMenuObj!;
        Assert.True(pause.ActiveInHierarchy);
        // Measured while the menu is open; the same point is tested again after the retry, when
        // the loading screen should cover it.
        var point = pause.GetComponent<UIRect>()!.ScreenCenter;

        rig.Level.RetryLev();
        rig.Host.Step(2);
        // The topmost canvas with something under the point is the one a player sees and clicks there.
        var top = rig.Engine.ActiveScene.FindAll<Canvas>()
            .Where(c => c.Object.ActiveInHierarchy && c.HitTest(point) != null)
            .MaxBy(c => c.SortOrder)!;
        // The highest SortOrder among the canvases hit must belong to the loading screen. Were the
        // pause menu's higher, the player would still see and click the menu during the load.
        Assert.Same(rig.Level.loadingObj!.GetComponentInParent<Canvas>(), top);
    }

    [Fact]
    public void AFingerOnTheForwardPedalDrivesAndLiftingItStops()
    {
        var rig = GameplayRig.Start(mode: 3);
        var input = rig.Engine.Input;
        var pedal = rig.ScreenCentre("Forward pedal");
        input.BeginTouch(3, pedal);
        rig.Host.Step(2);
        Assert.Equal(1f, rig.Car.accelFwd);
        // Taken with the pedal already down, so the distance covers only the two seconds that
        // follow.
        var start = rig.Car.Transform.Position;
        rig.Host.RunFor(2f);
        // A straight-line distance, so it shows that the car moved more than 2 units but not in
        // which direction.
        Assert.True(Vector3.Distance(start, rig.Car.Transform.Position) > 2f);

        input.EndTouch(3);
        rig.Host.Step(2);
        Assert.Equal(0f, rig.Car.accelFwd);
    }

    /// <summary>
    /// The rows show the scale: one metre of extra length moves the camera back 1.5, from 5 to 6.5,
    /// and 0.76 m of extra height lifts it 0.91, about 1.2 times as much. A lower vehicle does not
    /// bring it under the base height of 1, as the coupe shows.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 1f)]        // the hatchback keeps the camera's own framing
    [InlineData(1, 6.5f, 1.91f)]   // the minibus: a metre longer, 0.76 m taller
    [InlineData(3, 5.75f, 1f)]     // the coupe: longer, but lower than the hatchback
    public void TheChaseCameraStandsFurtherBackAndHigherForABiggerVehicle(int car, float distance, float height)
    {
        var rig = GameplayRig.Start(mode: 3, car: car);
        var chase = rig.Engine.ActiveScene.FindFirst<Kerbside.Game.Cameras.VehicleCamera>()!;
        Assert.Equal(distance, chase.distance, 2);
        Assert.Equal(height, chase.height, 2);
        // It keeps out of the town's tree crowns as well as its walls.
        Assert.True(chase.crowns is { Count: > 100 }, $"{chase.crowns?.Count ?? 0} crowns");
    }

    [Fact]
    public void TheBoostShowsWhenItIsReadyAndWhenItBurnsWithAFlameAWiderViewAndItsSound()
    {
        var rig = GameplayRig.Start(mode: 3);
        var input = rig.Engine.Input;
        var scene = rig.Engine.ActiveScene;
        var indicator = scene.FindFirst<Kerbside.Game.Dashboard.BoostIndicator>()!;
        var ready = indicator.ready!;
        var burning = indicator.burning!;
        var view = scene.FindFirst<Kerbside.Game.Cameras.BoostView>()!;
        input.PressKey(Kerbside.Engine.Input.Key.Up);
        // Accelerates until the speed reaches 60, where the boost is expected to be ready. The
        // limit of 500 frames makes a car that never gets there fail the next assertion instead of
        // looping for ever.
        for (int i = 0; i < 500 && rig.Car.speed < 60f; i++) rig.Host.Step();
        Assert.True(rig.Car.speed >= 60f);
        Assert.True(ready.ActiveSelf);
        Assert.False(burning.ActiveSelf);
        // Read at speed with the boost still off, so the later reading is compared with the
        // driving view and not with that of a standing car.
        float fovBefore = scene.FindByName("Main Camera")!.GetComponent<Kerbside.Engine.Rendering.Camera>()!.FieldOfView;

        input.PressKey(Kerbside.Engine.Input.Key.LeftShift);
        rig.Host.Step(30);
        Assert.True(burning.ActiveSelf);
        Assert.False(ready.ActiveSelf);
        // This is the widening the boost view reports; the field of view compared below proves
        // that it also reaches the main camera.
        Assert.True(view.Current > 5f, $"the view widened by {view.Current}");
        Assert.True(rig.Car.carSounds.nitro!.IsPlaying && rig.Car.carSounds.nitro.Volume > 0.5f);
        Assert.True(rig.Car.carParticles.shiftParticle1!.EmissionRate > 20f);
        float fovBoost = scene.FindByName("Main Camera")!.GetComponent<Kerbside.Engine.Rendering.Camera>()!.FieldOfView;
        Assert.True(fovBoost > fovBefore + 5f, $"field of view {fovBefore} then {fovBoost}");

        // Let go: the label goes, the view narrows back.
        input.ReleaseKey(Kerbside.Engine.Input.Key.LeftShift);
        // The view eases back over many frames, so it gets 100 of them and need only be below 1,
        // not exactly 0.
        rig.Host.Step(100);
        Assert.False(burning.ActiveSelf);
        Assert.True(view.Current < 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheOnScreenControlsGiveWayToTheKeyboardAndComeBackForAFingerUnlessKeptOn(bool keptOn)
    {
        // The callback stores the setting before the level starts, so the controls come up with it
        // already in force.
        var rig = GameplayRig.Start(mode: 3, prefs: p => p.SetInt(Kerbside.Game.Controls.TouchControlsShown.AlwaysShowKey, keptOn ? 1 : 0));
        var layer = rig.Engine.ActiveScene.FindByName("Touch controls")!;
        var input = rig.Engine.Input;
        Assert.True(layer.ActiveInHierarchy);

        input.PressKey(Kerbside.Engine.Input.Key.Up);
        rig.Host.Step(2);
        // With the setting off the layer must be hidden, and with it on still shown, so the flag
        // itself is the expected value.
        Assert.Equal(keptOn, layer.ActiveInHierarchy);
        input.ReleaseKey(Kerbside.Engine.Input.Key.Up);
        rig.Host.Step(2);
        // Letting go of the key changes nothing: without the setting the controls stay hidden
        // until a finger comes down.
        Assert.Equal(keptOn, layer.ActiveInHierarchy);

        // A finger anywhere brings them back; the next press of a key sends them away again.
        input.BeginTouch(1, new Vector2(640f, 200f));
        rig.Host.Step(2);
        input.EndTouch(1);
        rig.Host.Step(2);
        // Checked after the finger has lifted, so the controls must stay and not show only during
        // the touch.
        Assert.True(layer.ActiveInHierarchy);
        input.PressKey(Kerbside.Engine.Input.Key.Left);
        rig.Host.Step(2);
        Assert.Equal(keptOn, layer.ActiveInHierarchy);
    }

    [Fact]
    public void TheMouseActsAsAFingerOnTheBackPedalAndTheHandbrake()
    {
        var rig = GameplayRig.Start(mode: 3);
        var input = rig.Engine.Input;
        // The pointer is moved and a frame run before the button goes down, so the press begins
        // with the pointer already over the pedal.
        input.SetMousePosition(rig.ScreenCentre("Back pedal"));
        rig.Host.Step();
        input.PressMouseButton(0);
        rig.Host.Step(2);
        // Reverse is a negative amount in a field of its own: -1 here, where the forward pedal
        // gives +1 in accelFwd.
        Assert.Equal(-1f, rig.Car.accelBack);
        input.ReleaseMouseButton(0);
        rig.Host.Step(2);
        Assert.Equal(0f, rig.Car.accelBack);

        input.SetMousePosition(rig.ScreenCentre("Handbrake"));
        rig.Host.Step();
        input.PressMouseButton(0);
        rig.Host.Step(2);
        Assert.True(rig.Car.brake);
        input.ReleaseMouseButton(0);
        rig.Host.Step(2);
        Assert.False(rig.Car.brake);
    }

    [Fact]
    public void WhileTheHelpPanelIsUpThePedalsDoNothingAndStartLetsTheCarGo()
    {
        var rig = GameplayRig.Start(mode: 1);
        var input = rig.Engine.Input;
        // A fixed screen point, touched while the help panel still holds the level; the forward
        // amount must stay 0.
        input.BeginTouch(1, new Vector2(1204f, 615f));
        rig.Host.Step(2);
        Assert.Equal(0f, rig.Car.accelFwd);
        input.EndTouch(1);
        // Runs a frame with the first finger gone, so the tap on Start begins with no other touch
        // down.
        rig.Host.Step();

        input.BeginTouch(2, rig.ScreenCentre("Start"));
        rig.Host.Step();
        input.EndTouch(2);
        rig.Host.Step(2);
        Assert.True(rig.Level.isReadytoGo);
        Assert.False(rig.Level.ArrivalHelp!.ActiveSelf);

        input.BeginTouch(3, rig.ScreenCentre("Forward pedal"));
        rig.Host.Step(2);
        // A finger on the forward pedal now gives full drive, so it was the waiting level that
        // held the car before.
        Assert.Equal(1f, rig.Car.accelFwd);
    }

    /// <summary>
    /// Only style 1 gives the wheel. Style 0 falls to the arrow buttons just as 2 does.
    /// </summary>
    [Theory]
    [InlineData(1, "Steering wheel", "Arrow buttons")]
    [InlineData(2, "Arrow buttons", "Steering wheel")]
    [InlineData(0, "Arrow buttons", "Steering wheel")]
    public void TheStoredSteeringStyleChoosesTheSteeringControl(int style, string shown, string hidden)
    {
        var rig = GameplayRig.Start(mode: 3, prefs: p => p.SetInt(PrefKeys.controll, style));
        Assert.NotNull(rig.Engine.ActiveScene.FindByName(shown));
        // Null means hidden here, not missing: the level holds both wheelSteer and ArrowSteer for
        // either style, with one of them switched off.
        Assert.Null(rig.Engine.ActiveScene.FindByName(hidden));
        Assert.Equal(style == 1, rig.Level.wheelSteer!.ActiveSelf);
        Assert.Equal(style != 1, rig.Level.ArrowSteer!.ActiveSelf);
    }

    [Fact]
    public void TurningTheWheelWithAFingerSteersAndLettingGoCentresIt()
    {
        var rig = GameplayRig.Start(mode: 3, prefs: p => p.SetInt(PrefKeys.controll, 1));
        var input = rig.Engine.Input;
        var centre = rig.ScreenCentre("Steering wheel");
        // Grab the rim on the right and pull it down a quarter turn: a right turn of 90 degrees.
        input.BeginTouch(4, centre + new Vector2(90f, 0f));
        rig.Host.Step();
        // Screen Y grows downwards, so going from 90 right of the centre to 90 below it is a
        // clockwise quarter turn.
        input.MoveTouch(4, centre + new Vector2(0f, 90f));
        rig.Host.Step(2);
        // Ninety degrees gives 0.75, positive for right. If the scale is even, full lock comes at
        // 120 degrees.
        Assert.Equal(0.75f, rig.Car.steerAmount, 2);

        input.EndTouch(4);
        // The wheel swings back over several frames after release, and must end at exactly 0 so
        // the car does not drift.
        rig.Host.Step(60);
        Assert.Equal(0f, rig.Car.steerAmount);
    }

    [Fact]
    public void FingersOnTheArrowButtonsTurnTheWheelInAndBothTogetherSteerStraight()
    {
        var rig = GameplayRig.Start(mode: 3, prefs: p => p.SetInt(PrefKeys.controll, 2));
        var input = rig.Engine.Input;
        input.BeginTouch(5, rig.ScreenCentre("Left"));
        rig.Host.Step(2);
        // After two frames the steering has begun but is at most half way, which rules out a jump
        // straight to full lock.
        Assert.InRange(rig.Car.steerAmount, -0.5f, -0.05f);
        rig.Host.RunFor(0.5f);
        Assert.Equal(-1f, rig.Car.steerAmount);
        // The left finger is still down, so the two directions cancel and the steering returns
        // from -1 to 0.
        input.BeginTouch(6, rig.ScreenCentre("Right"));
        rig.Host.RunFor(0.5f);
        Assert.Equal(0f, rig.Car.steerAmount);
        input.EndTouch(5);
        rig.Host.RunFor(0.5f);
        // With only the right finger left the steering goes over to +1, so the second press was
        // held all along and not ignored.
        Assert.Equal(1f, rig.Car.steerAmount);
        input.EndTouch(6);
        rig.Host.RunFor(0.5f);
        Assert.Equal(0f, rig.Car.steerAmount);
    }

    [Fact]
    public void ThePauseButtonOpensThePauseMenuAndResumeClosesIt()
    {
        var rig = GameplayRig.Start(mode: 3);
        var input = rig.Engine.Input;
        input.BeginTouch(1, rig.ScreenCentre("Pause"));
        rig.Host.Step();
        input.EndTouch(1);
        rig.Host.Step(2);
        Assert.True(rig.Level.pauseMenuObj!.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        Assert.All(rig.Level.Controller, c => Assert.False(c.ActiveSelf));

        // Thirty frames pass while the time scale is 0, so the Resume button has to work without
        // any game time going by.
        rig.Host.Step(30);
        input.BeginTouch(1, rig.ScreenCentre("Resume"));
        rig.Host.Step();
        input.EndTouch(1);
        rig.Host.Step(2);
        Assert.False(rig.Level.pauseMenuObj.ActiveSelf);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.All(rig.Level.Controller, c => Assert.True(c.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterAWinTheBackKeyOpensThePauseMenuOverTheResults(bool timeUp)
    {
        var rig = GameplayRig.Start(mode: 3);
        // These lines set up by hand what the end of a level leaves: controls and minimap hidden,
        // and the failed or completed panel showing.
        rig.Level.toHideControllMenu();
        rig.Level.MinimapObj!.SetActive(false);
        (timeUp ? rig.Level.levFailedObj : rig.Level.levcomptObj)!.SetActive(true);
        rig.Host.Step();
        rig.Engine.Input.TapKey(Kerbside.Engine.Input.Key.Escape);
        rig.Host.Step(2);
        Assert.True(rig.Level.pauseMenuObj!.ActiveSelf);

        // The menu is on top: a finger on its resume button reaches it, not the results panel below.
        var input = rig.Engine.Input;
        // (The time-up panel has a resume button of its own; this is the pause menu's.)
        var resume = rig.Level.pauseMenuObj.GetComponentsInChildren<UIButton>().Find(b => b.Object.Name == "Resume")!;
        input.BeginTouch(1, resume.Object.GetComponent<UIRect>()!.ScreenCenter);
        rig.Host.Step();
        input.EndTouch(1);
        rig.Host.Step(2);
        Assert.False(rig.Level.pauseMenuObj.ActiveSelf);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        // Back on the panel the level ended with: no driving controls or minimap over it.
        Assert.All(rig.Level.Controller, c => Assert.False(c!.ActiveSelf));
        Assert.False(rig.Level.MinimapObj.ActiveSelf);
    }

    /// <summary>
    /// A full tap on a named button: finger down, one frame, finger up, two frames for the result.
    /// The frame between matters, since press and release are then seen apart. It uses touch 7, so
    /// a test must not hold that number while calling it.
    /// </summary>
    private static void Tap(GameplayRig rig, string button)
    {
        var input = rig.Engine.Input;
        input.BeginTouch(7, rig.ScreenCentre(button));
        rig.Host.Step();
        input.EndTouch(7);
        rig.Host.Step(2);
    }

    [Fact]
    public void TheHelpPanelsReminderSwitchIsStoredForTheNextLevel()
    {
        var rig = GameplayRig.Start(mode: 1);
        Tap(rig, "Reminder");
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.ArrivalHelp));
        Assert.True(rig.Level.ArrowObjARR!.ActiveSelf);
        // The switch only stores the choice; the panel stays up until the player starts.
        Assert.True(rig.Level.ArrivalHelp!.ActiveSelf);

        // Loads the level again in the same engine with the 1 just stored. It now starts ready
        // with its help panel hidden, where the first load waited for Start.
        rig.Engine.Scenes.LoadNow(Kerbside.Content.Scenes.Gameplay.GameplayScene.BuildIndex);
        rig.Host.Step(2);
        Assert.True(rig.Level.isReadytoGo);
        Assert.False(rig.Level.ArrivalHelp!.ActiveSelf);
    }

    [Fact]
    public void TheSettingsSwitchesWorkFromThePauseMenu()
    {
        var rig = GameplayRig.Start(mode: 3, prefs: p => p.SetInt(PrefKeys.controll, 2));
        Tap(rig, "Pause");
        Tap(rig, "Settings");
        Assert.True(rig.Level.SettingMenuObj!.ActiveSelf);

        // The button named On shows the present state, so tapping it turns the music off: 1 is
        // stored and the off button appears. In this key 1 therefore means off.
        Tap(rig, "On");
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.GMusic));
        Assert.True(rig.Level.MusicOFF!.ActiveSelf);
        // Also named for the present state: the style stored at the start was 2, and the tap
        // changes it to 1, the wheel.
        Tap(rig, "Arrows");
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.controll));
        Assert.True(rig.Level.wheelSteer!.ActiveSelf);

        Tap(rig, "Close");
        Assert.False(rig.Level.SettingMenuObj.ActiveSelf);
        Tap(rig, "Resume");
        // Looked up after the menus close, to show that the new style reaches the driving controls
        // without loading the level again.
        Assert.NotNull(rig.Engine.ActiveScene.FindByName("Steering wheel"));
    }

    [Fact]
    public void TheKeyboardDrivesThroughTheSameRelay()
    {
        var rig = GameplayRig.Start(mode: 3);
        var input = rig.Engine.Input;
        input.PressKey(Kerbside.Engine.Input.Key.Up);
        input.PressKey(Kerbside.Engine.Input.Key.Left);
        rig.Host.Step(12);   // the wheel turns in, and back, within a quarter of a second
        Assert.Equal(1f, rig.Car.accelFwd);
        // Left is negative, as with the arrow button. Compared to three decimals because the
        // steering builds up over the frames.
        Assert.Equal(-1f, rig.Car.steerAmount, 3);
        input.ReleaseKey(Kerbside.Engine.Input.Key.Up);
        input.ReleaseKey(Kerbside.Engine.Input.Key.Left);
        rig.Host.Step(12);   // the wheel turns in, and back, within a quarter of a second
        Assert.Equal(0f, rig.Car.accelFwd);
        Assert.Equal(0f, rig.Car.steerAmount);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void AnArrivalLevelShowsItsWayRoundTheClosedRoadOnTheRoadAndOnTheMap(int level)
    {
        var rig = GameplayRig.Start(mode: 1, level: level);
        // The road blocks begin with level 3, so level 3 uses index 0 and level 8 index 5. A lower
        // level would give a negative index.
        var block = rig.Level.roadblocks[level - 3];
        var target = rig.Level.ArrivalLevels[level];
        var route = target.FindChild("Route")!;
        Assert.True(route.ActiveInHierarchy);
        var map = route.FindChild("On the map")!;
        var road = route.FindChild("On the road")!;
        Assert.Equal(Kerbside.Content.Scenes.Gameplay.GameplayLayers.MapOnly, map.Layer);
        var main = rig.Engine.ActiveScene.FindByName("Main Camera")!.GetComponent<Kerbside.Engine.Rendering.Camera>()!;
        // A camera draws a layer when that layer's bit is set in its mask. The map-only bit must
        // be clear for the main camera, and the bit of the road drawing's layer, tested next, must
        // be set.
        Assert.Equal(0, main.CullingMask & (1 << Kerbside.Content.Scenes.Gameplay.GameplayLayers.MapOnly));
        Assert.NotEqual(0, main.CullingMask & (1 << road.Layer));
        // The map draws the still town from pictures laid on the ground; the band moves with a new route, so it is
        // drawn live over them, never merged into the still scenery.
        var mapCamera = rig.Engine.ActiveScene.FindFirst<Kerbside.Engine.UI.MinimapDisplay>()!.Camera!;
        // The ground pictures must lie within 1 of the car's own height.
        Assert.Equal(rig.Car.Transform.Position.Y, mapCamera.SceneryPictureHeight!.Value, 1f);
        Assert.False(map.GetComponent<Kerbside.Engine.Rendering.MeshRenderer>()!.IsStatic);
        Assert.False(block.FindChild("Map mark")!.GetComponent<Kerbside.Engine.Rendering.MeshRenderer>()!.IsStatic);

        // The line runs from the start to the finish and never through the block.
        var points = road.GetComponent<Kerbside.Engine.Rendering.MeshRenderer>()!.Mesh!.Positions.ToArray();
        // Drops the height, so the distances below are measured on the ground plan and a raised
        // band or block does not count as further away.
        Vector2 Flat(Vector3 p) => new(p.X, p.Z);
        var blockAt = Flat(block.Transform.Position);
        Assert.All(points, p => Assert.True(Vector2.Distance(Flat(p), blockAt) > 4f, $"the route passes the block at {p}"));
        // Relies on the mesh's positions running in route order: the first lies near the car and
        // the last near the target, each within 15.
        Assert.True(Vector2.Distance(Flat(points[0]), Flat(rig.Car.Transform.Position)) < 15f);
        Assert.True(Vector2.Distance(Flat(points[^1]), Flat(target.Transform.Position)) < 15f);
        // The block is marked for the map and by a sign above the street.
        Assert.Equal(Kerbside.Content.Scenes.Gameplay.GameplayLayers.MapOnly, block.FindChild("Map mark")!.Layer);
        Assert.True(block.FindChild("Closed sign")!.GetComponent<Kerbside.Engine.Rendering.MeshRenderer>()!.Mesh!.Bounds.Max.Y > 4f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void TrafficKeepsOffTheRoadAnArrivalLevelCloses(int level)
    {
        var rig = GameplayRig.Start(mode: 1, level: level);
        var block = rig.Level.roadblocks[level - 3];
        Assert.True(block.ActiveInHierarchy);
        var detour = block.GetComponent<TrafficDetour>()!;
        // Without this an empty list would let the later checks over the parked cars pass without
        // testing anything.
        Assert.NotEmpty(detour.Parked);

        // No car still about has a loop through the block; the rest of the town keeps its traffic.
        var centre = new Vector2(block.Transform.Position.X, block.Transform.Position.Z);
        // A loop goes through the block when any of its waypoints lies within the detour's reach
        // on the ground plan, the edge included. Only the waypoints are measured, not the
        // stretches between them.
        bool Through(AICarScript car) => car.pathGroup!.Object.Children.Any(w =>
            Vector2.Distance(new Vector2(w.Transform.Position.X, w.Transform.Position.Z), centre) <= detour.Reach);
        // Parked cars are inactive, so the search has to include inactive objects or they would be
        // missing from the total.
        var cars = rig.Engine.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<AICarScript>(includeInactive: true)).ToList();
        Assert.All(cars.Where(c => c.Object.ActiveSelf), c => Assert.False(Through(c), c.Object.Name));
        // The opposite check: each parked car really had a loop through the block, so none was
        // taken off the road needlessly.
        Assert.All(detour.Parked, o => Assert.True(Through(o.GetComponent<AICarScript>()!), o.Name));
        // Integer division, then strictly more: of 9 cars at least 5 must still be driving, and of
        // 10 at least 6.
        Assert.True(cars.Count(c => c.Object.ActiveSelf) > cars.Count / 2);

        // Taken away, the block gives the cars back.
        var parked = detour.Parked.ToList();
        // The parked cars were copied to a list of their own first, since releasing them may
        // change the detour's. No frame is stepped after this, so switching the block off must
        // itself bring them back.
        block.SetActive(false);
        Assert.All(parked, o => Assert.True(o.ActiveSelf, o.Name));
    }
}
