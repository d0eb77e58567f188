using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.State;
using Kerbside.Game.Vehicle;

namespace Kerbside.Game.Level;

/// <summary>
/// The level controller of the gameplay scene: level start, help panels, HUD read-outs, traffic zones,
/// pause and settings menus. Created before every other component of the scene.
/// </summary>
public partial class LevelManager : Component
{
    /// <summary>Traffic zones switch on only while closer than this to the player.</summary>
    public const float TrafficZoneRange = 400f;

    /// <summary>Seconds of game time after which an unanswered help panel freezes the level.</summary>
    public const float HelpFreezeDelay = 2f;

    /// <summary>The live controller of the current gameplay scene.</summary>
    public static LevelManager? StaticInstance;

    /// <summary>Set when the player leaves a level for the level page; the front end reads and clears it.</summary>
    public static bool isToLevelPage;

    /// <summary>Set by a way into a level from the front end's play menu; the front end clears it when it opens.</summary>
    public static bool isFromPlayMenu;

    /// <summary>True once driving and timing may begin; never goes back to false within a scene.</summary>
    public bool isReadytoGo;

    /// <summary>
    /// True from the moment the level is won (the finish reached) or failed (the clock ran out) until it is resumed or
    /// the scene is left: the player's vehicle takes no driving input then, from any control.
    /// </summary>
    public bool IsLevelOver => finishlineObj?.finishtext is { ActiveSelf: true } || IsOutcomeShown;

    /// <summary>The results or the level-failed panel is up: the player's vehicle is held still behind it.</summary>
    public bool IsOutcomeShown => levcomptObj is { ActiveSelf: true } || levFailedObj is { ActiveSelf: true };

    /// <summary>Driving input reaches the player's vehicle: driving has begun and the level is not over.</summary>
    public bool TakesDrivingInput => isReadytoGo && !IsLevelOver;

    public PlayMode playmode = PlayMode.Arrivial;

    /// <summary>Root transform of the active vehicle.</summary>
    public Transform? playerCar;

    /// <summary>The active vehicle's controller, found before the first frame.</summary>
    public VehicleControl? PlayerSrObj;

    /// <summary>One vehicle per garage number; entry "CarID" is the one used.</summary>
    public SceneObject[] AllCars = [];

    public SceneObject[] ArrivalLevels = [];
    public SceneObject[] CheckPTLevels = [];
    public SceneObject[] ParkingLevels = [];

    public Transform[] PlayerPosArrival = [];
    public Transform[] PlayerPosCheckPT = [];
    public Transform[] PlayerPosParking = [];

    /// <summary>World position of the active level object; not set in the free mode.</summary>
    public Vector3 targetPosition;

    /// <summary>Road blocks: entry k belongs to Arrival level index k + 3.</summary>
    public SceneObject[] roadblocks = [];

    /// <summary>Holders of the checkpoint course and of the parking course.</summary>
    public SceneObject? checkPTManagerObj;
    public SceneObject? checkPTManagerObjParking;

    /// <summary>Traffic zones; each runs only near the player.</summary>
    public SceneObject[] carAIZone1 = [];

    /// <summary>The on-screen driving controls.</summary>
    public SceneObject[] Controller = [];

    public SceneObject? pauseMenuObj;
    public UITween[] pauseAnim = [];
    public SceneObject? SettingMenuObj;
    public UITween[] SettingAnim = [];

    // On and off icons of the three settings switches.
    public SceneObject? MusicON;
    public SceneObject? MusicOFF;
    public SceneObject? vehicleON;
    public SceneObject? vehicleOFF;
    public SceneObject? VibrationON;
    public SceneObject? VibrationOFF;

    // Icons of the steering-style switch.
    public SceneObject? wheelSteer;
    public SceneObject? ArrowSteer;

    // Help panels and the reminder ticks on them.
    public SceneObject? ArrivalHelp;
    public SceneObject? CheckPTHelp;
    public SceneObject? ArrowObjARR;
    public SceneObject? ArrowObjCK;

    public SceneObject? MinimapObj;

    /// <summary>HUD reference-time display; hidden in the free mode, where the free-mode timer shows instead.</summary>
    public SceneObject? besttimeUI;
    public SceneObject? FreemodeTimer;

    /// <summary>HUD distance and speed read-outs.</summary>
    public UIText? destanccetxt;
    public UIText? speedtxt;

    /// <summary>Result texts; entry 1 also shows the level's reference time during play.</summary>
    public UIText?[] finishTXT = new UIText?[5];

    /// <summary>The scene's finish line, found before the first frame (both fields hold the same one).</summary>
    public FinishLine? finishlineObj;
    public FinishLine? gameFinishedObj;

    /// <summary>Straight-line distance from the vehicle's start to the level target, written by the vehicle.</summary>
    public float LevelDist;

    /// <summary>Bonus coins earned during the level.</summary>
    public int Bonusvalue;

    /// <summary>Game time at creation, seconds.</summary>
    public float startTime;

    /// <summary>While true the level timer stands still.</summary>
    public bool isAdsOpened;

    public override int CreationOrder => -1000;

    private readonly ClockText _bestTime = new();

    private PreferenceStore Prefs => Engine.Preferences;

    /// <summary>The level index being played, read afresh from the store; 0 in the free mode.</summary>
    public int LevelIndex
    {
        get
        {
            var key = PlayModeRules.LevelIndexKey(playmode);
            return key == null ? 0 : Prefs.GetInt(key);
        }
    }

    protected override void OnCreate()
    {
        if (StaticInstance == null || !StaticInstance.IsLiveController) StaticInstance = this;
        Time.TimeScale = 1f;
        Engine.Log.Write("Reminder Set : " + Prefs.GetInt(PrefKeys.ArrivalHelp).ToString(CultureInfo.InvariantCulture));
        isToLevelPage = false;
        Prefs.SetInt(PrefKeys.pauseback, 0);
        isReadytoGo = false;

        int storedMode = Prefs.GetInt(PrefKeys.Mode);
        playmode = PlayModeRules.FromStored(storedMode, playmode);
        if (PlayModeRules.FromStored(storedMode, PlayMode.Arrivial) == PlayMode.FreeMode)
        {
            besttimeUI?.SetActive(false);
            FreemodeTimer?.SetActive(true);
        }

        startTime = Time.Time;

        for (int i = 0; i < AllCars.Length; i++) AllCars[i]?.SetActive(false);
        var car = Entry(AllCars, Prefs.GetInt(PrefKeys.CarID), "vehicle");
        if (car != null)
        {
            car.SetActive(true);
            playerCar = car.Transform;
        }

        switch (playmode)
        {
            case PlayMode.Arrivial:
                ShowHelpOrStart(ArrivalHelp, PrefKeys.ArrivalHelp);
                break;
            case PlayMode.Checkpoint:
                ShowHelpOrStart(CheckPTHelp, PrefKeys.CheckPTHelp);
                break;
            default:
                isReadytoGo = true;
                Time.TimeScale = 1f;
                break;
        }

        ActivateLevelObjects();
        ApplySoundIcons();

        Engine.Log.Write("Mode and LevelNo" + storedMode.ToString(CultureInfo.InvariantCulture) + ":"
            + Prefs.GetInt(PrefKeys.ParkingLevelID).ToString(CultureInfo.InvariantCulture)
            + Prefs.GetInt(PrefKeys.CkPointLevelID).ToString(CultureInfo.InvariantCulture)
            + Prefs.GetInt(PrefKeys.ArrivalLevelID).ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        if (StaticInstance == this) StaticInstance = null;
    }

    private bool IsLiveController => State != LifecycleState.Destroyed && Object.IsLive && !Object.IsDestroyed;

    private void ShowHelpOrStart(SceneObject? help, string key)
    {
        if (Prefs.GetInt(key) == PrefKeys.HelpHidden)
        {
            help?.SetActive(false);
            Time.TimeScale = 1f;
            isReadytoGo = true;
        }
        else
        {
            help?.SetActive(true);
            Invoke(nameof(ToPauseGame), HelpFreezeDelay);
        }
    }

    private void ActivateLevelObjects()
    {
        int n;
        switch (playmode)
        {
            case PlayMode.Parking:
                n = Prefs.GetInt(PrefKeys.ParkingLevelID);
                ActivateLevel(ParkingLevels, n);
                if (n > 4) checkPTManagerObjParking?.SetActive(true);
                break;
            case PlayMode.Checkpoint:
                n = Prefs.GetInt(PrefKeys.CkPointLevelID);
                ActivateLevel(CheckPTLevels, n);
                checkPTManagerObj?.SetActive(true);
                break;
            case PlayMode.Arrivial:
                n = Prefs.GetInt(PrefKeys.ArrivalLevelID);
                ActivateLevel(ArrivalLevels, n);
                if (n >= 3 && n <= 9) Entry(roadblocks, n - 3, "road block")?.SetActive(true);
                break;
        }
    }

    private void ActivateLevel(SceneObject[] levels, int n)
    {
        var level = Entry(levels, n, "level");
        if (level == null) return;
        level.SetActive(true);
        targetPosition = level.Transform.Position;
    }

    /// <summary>Entry <paramref name="index"/> of a scene list; a damaged save pointing past the list is logged and skipped instead of ending the level.</summary>
    private T? Entry<T>(T[] list, int index, string what) where T : class
    {
        if ((uint)index < (uint)list.Length) return list[index];
        Engine.Log.Write($"No {what} {index} in this scene ({list.Length} listed)");
        return null;
    }

    protected override void Start()
    {
        FindSceneParts();
        if (playerCar != null && playmode != PlayMode.FreeMode)
        {
            var start = playmode switch
            {
                PlayMode.Arrivial => PlayerPosArrival,
                PlayMode.Checkpoint => PlayerPosCheckPT,
                _ => PlayerPosParking,
            };
            var point = Entry(start, LevelIndex, "start point");
            if (point != null) PlaceVehicle(point.Position, Euler.FromDegrees(point.EulerAngles));
        }
    }

    protected override void Update()
    {
        UpdateReadouts();
        AICarShow();
        if (BackKeyReleased()) Back();
    }

    /// <summary>
    /// The back key steps back as it does everywhere: it closes the settings panel, then the pause menu, and
    /// otherwise opens the pause menu.
    /// </summary>
    private void Back()
    {
        if (pauseMenuObj is { ActiveSelf: true })
        {
            if (SettingMenuObj is { ActiveSelf: true }) OptionMenu();
            else ResumeMenu();
            return;
        }
        PauseMenu1();
    }

    /// <summary>Switches each traffic zone on only while it is closer than 400 units to the player.</summary>
    public void AICarShow()
    {
        if (playerCar == null) return;
        var p = playerCar.Position;
        for (int i = 0; i < carAIZone1.Length; i++)
        {
            var zone = carAIZone1[i];
            if (zone == null) continue;
            bool near = Vector3.Distance(p, zone.Transform.Position) < TrafficZoneRange;
            if (zone.ActiveSelf != near) zone.SetActive(near);
        }
    }

    /// <summary>Freezes the level (scheduled 2 s after creation while a help panel is up).</summary>
    public void ToPauseGame() => Time.TimeScale = 0f;

    public void ToResumeGame() => Time.TimeScale = 1f;

    /// <summary>The help panel's start button: cancels a pending freeze and lets driving begin.</summary>
    public void ReadytoStartMenu()
    {
        CancelInvoke();
        ArrivalHelp?.SetActive(false);
        CheckPTHelp?.SetActive(false);
        Time.TimeScale = 1f;
        isReadytoGo = true;
    }

    /// <summary>The help panel's reminder switch; takes effect at the next level start.</summary>
    public void OFFReminder()
    {
        if (playmode == PlayMode.Arrivial)
        {
            int v = Prefs.GetInt(PrefKeys.ArrivalHelp);
            if (v == 0)
            {
                Prefs.SetInt(PrefKeys.ArrivalHelp, 1);
                Engine.Log.Write("Reminder Set : 1");
                ArrowObjARR?.SetActive(true);
            }
            else if (v == 1)
            {
                Prefs.SetInt(PrefKeys.ArrivalHelp, 0);
                ArrowObjARR?.SetActive(false);
            }
        }
        else if (playmode == PlayMode.Checkpoint)
        {
            if (Prefs.GetInt(PrefKeys.CheckPTHelp) != 0)
            {
                Prefs.SetInt(PrefKeys.CheckPTHelp, 0);
                ArrowObjCK?.SetActive(false);
            }
            else
            {
                Prefs.SetInt(PrefKeys.CheckPTHelp, 1);
                ArrowObjCK?.SetActive(true);
            }
        }
    }

    /// <summary>The steering-style switch: 1 and 2 alternate; any other stored value changes nothing.</summary>
    public void ControllMenu()
    {
        ControlModeSwitch.Toggle(Prefs, wheelSteer, ArrowSteer);
        ClickSound();
    }

    public void toHideControllMenu()
    {
        for (int i = 0; i < Controller.Length; i++) Controller[i]?.SetActive(false);
    }

    public void toShowHideenControllMenu()
    {
        for (int i = 0; i < Controller.Length; i++) Controller[i]?.SetActive(true);
    }

    /// <summary>Puts the vehicle back on its wheels: level, turned 2 degrees further, where it stands.</summary>
    public void RePositionPlayer()
    {
        if (playerCar == null) return;
        float heading = playerCar.EulerAngles.Y;
        PlaceVehicle(playerCar.Position, Euler.FromDegrees(0f, heading + 2f, 0f));
    }

    private void FindSceneParts()
    {
        PlayerSrObj = playerCar?.Object.GetComponent<VehicleControl>();
        gameFinishedObj = Scene.FindFirst<FinishLine>();
        finishlineObj = gameFinishedObj;
    }

    private void PlaceVehicle(Vector3 position, Quaternion rotation)
    {
        playerCar!.SetPositionAndRotation(position, rotation);
    }

    private void UpdateReadouts()
    {
        var car = PlayerSrObj;
        if (car != null)
        {
            // Truncated, then tenths of the distance dropped: 123.4 shows 12.
            destanccetxt?.SetNumber((long)(int)car.distanceTravelled / 10);
            speedtxt?.SetNumber("", (int)car.speed, " km/h");
        }
        var finish = finishlineObj;
        if (finish != null && finishTXT.Length > 1 && finishTXT[1] is { } best)
        {
            best.SetText(_bestTime.Format(finish.bestMin, finish.bestSec));
        }
    }

    // The settings page over the level takes the back key for itself.
    private bool BackKeyReleased() =>
        Engine.PlayerSettings.Controls.Released(Engine.Input, InputAction.Back) && !Settings.SettingsPage.TakesBackKey(Engine.Clock.FrameCount);

    private void ApplySoundIcons()
    {
        if (Prefs.GetInt(PrefKeys.GMusic) == PrefKeys.SwitchOff)
        {
            MusicON?.SetActive(false);
            MusicOFF?.SetActive(true);
        }
        if (Prefs.GetInt(PrefKeys.VSound) == PrefKeys.SwitchOff)
        {
            vehicleON?.SetActive(false);
            vehicleOFF?.SetActive(true);
            Engine.Audio.ListenerVolume = 0f;
        }
        else
        {
            Engine.Audio.ListenerVolume = 1f;
        }
        // A level never starts with the listener paused, whichever way the last one was left.
        Engine.Audio.ListenerPaused = false;
    }

    private static void ClickSound() => SoundController.Static?.PlayButtonClickSound();

    /// <summary>The pause button and the back key: only once driving has begun.</summary>
    public void PauseMenu1()
    {
        if (StaticInstance == null || !StaticInstance.isReadytoGo) return;
        toHideControllMenu();
        pauseMenuObj?.SetActive(true);
        for (int i = 0; i < pauseAnim.Length; i++) pauseAnim[i]?.Restart();
        ClickSound();
        MinimapObj?.SetActive(false);
        Engine.Audio.ListenerVolume = 0f;
        Time.TimeScale = 0f;
        Engine.Audio.ListenerPaused = true;
    }

    /// <summary>
    /// The pause menu's resume button. The volume that pausing took away comes back as the sound switch
    /// says, as it does when the level starts.
    /// </summary>
    public void ResumeMenu()
    {
        Time.TimeScale = 1f;
        pauseMenuObj?.SetActive(false);
        // Paused over the results or the time-up panel, the level is over: its controls and minimap stay hidden.
        if (levcomptObj is not { ActiveSelf: true } && levFailedObj is not { ActiveSelf: true })
        {
            toShowHideenControllMenu();
            MinimapObj?.SetActive(true);
        }
        for (int i = 0; i < pauseAnim.Length; i++) pauseAnim[i]?.PlayBackwards();
        Engine.Audio.ListenerPaused = false;
        Engine.Audio.ListenerVolume = Prefs.GetInt(PrefKeys.VSound) == PrefKeys.SwitchOff ? 0f : 1f;
        ClickSound();
    }

    /// <summary>Opens or closes the settings panel.</summary>
    public void OptionMenu()
    {
        if (SettingMenuObj != null)
        {
            if (SettingMenuObj.ActiveSelf)
            {
                SettingMenuObj.SetActive(false);
                for (int i = 0; i < SettingAnim.Length; i++) SettingAnim[i]?.PlayBackwards();
            }
            else
            {
                SettingMenuObj.SetActive(true);
                for (int i = 0; i < SettingAnim.Length; i++) SettingAnim[i]?.Restart();
            }
        }
        ClickSound();
    }

    // The three settings switches. In a level each one re-applies the sound switch through the vehicle.

    public void gameSoundToOFF() => Switch(PrefKeys.GMusic, false, MusicON, MusicOFF);

    public void gameSoundToON() => Switch(PrefKeys.GMusic, true, MusicON, MusicOFF);

    public void vehicleSoundToOFF() => Switch(PrefKeys.VSound, false, vehicleON, vehicleOFF);

    public void vehicleSoundToON() => Switch(PrefKeys.VSound, true, vehicleON, vehicleOFF);

    public void VibrationToOFF() => Switch(PrefKeys.vibration, false, VibrationON, VibrationOFF);

    public void VibrationToON() => Switch(PrefKeys.vibration, true, VibrationON, VibrationOFF);

    private void Switch(string key, bool on, SceneObject? onIcon, SceneObject? offIcon)
    {
        AudioSwitches.Set(Prefs, key, on, onIcon, offIcon);
        PlayerSrObj?.SoundSettingMenu();
        ClickSound();
    }
}
