using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.State;
using Kerbside.Game.Vehicle;

namespace Kerbside.Game.Level;

/// <summary>The finish zone of a goal level: runs the level clock, declares the win or the time-up, rates stars and keeps the record.</summary>
public sealed class FinishLine : Component
{
    /// <summary>Seconds between reaching the finish and the results.</summary>
    public const float ResultsDelay = 2f;

    /// <summary>Banner shown on reaching the finish; while it is up the clock stops and further arrivals are ignored.</summary>
    public SceneObject? finishtext;

    public Transform? playerCar;

    public RigidBody? playerRigid;

    /// <summary>Time left, seconds part; starts at the level's time limit.</summary>
    public float seconds;

    /// <summary>Time left, minutes part.</summary>
    public float minutes;

    /// <summary>Decorative fraction after the seconds.</summary>
    public float miliseconds;

    /// <summary>The level's checkpoint course, when the mode has one.</summary>
    public CheckPointManger? checkptmanager;

    /// <summary>The level's reference time, minutes and seconds; level data, never changed while playing.</summary>
    public float bestMin;

    public float bestSec;

    /// <summary>Stars earned by the last finish, 0 to 3.</summary>
    public int StarCounter;

    /// <summary>HUD text of the reference time.</summary>
    public UIText? besttimeUITXT;

    /// <summary>HUD text of the clock, minutes and seconds.</summary>
    public UIText? _text;

    /// <summary>HUD text of the decorative fraction.</summary>
    public UIText? _text2;

    private readonly ClockText _clock = new();
    private readonly ClockText _best = new();

    private static PlayMode Mode => LevelManager.StaticInstance?.playmode ?? PlayMode.Arrivial;

    protected override void Start()
    {
        FindPlayer();
        var mode = Mode;
        if (mode == PlayMode.Checkpoint || (mode == PlayMode.Parking && Engine.Preferences.GetInt(PrefKeys.ParkingLevelID) > 4))
        {
            checkptmanager = Scene.FindFirst<CheckPointManger>();
        }
        if (mode == PlayMode.FreeMode) return;
        PrepareInvoke(nameof(ShowMenu));
        _best.Write(besttimeUITXT, bestMin, bestSec);
        // The HUD shows the time limit while the help panel is up, before the clock starts.
        _clock.Write(_text, minutes, seconds);
    }

    protected override void Update()
    {
        TimeDown();
        var lm = LevelManager.StaticInstance;
        if (lm == null) return;
        if (lm.playmode != PlayMode.FreeMode) _best.Write(besttimeUITXT, bestMin, bestSec);
        if (LevelClock.TotalSeconds(minutes, seconds) <= 0f && lm.playmode != PlayMode.FreeMode
            && lm.levFailedObj != null && !lm.levFailedObj.ActiveSelf)
        {
            TimeOut(lm);
        }
    }

    /// <summary>One step of the count-down and its texts; the clock stands still until the level is ready and after the finish.</summary>
    public void TimeDown()
    {
        if (!ClockRuns()) return;
        LevelClock.CountDown(ref minutes, ref seconds, Time.DeltaTime);
        WriteClockTexts();
    }

    /// <summary>The count-up variant of <see cref="TimeDown"/>.</summary>
    public void TimeUp()
    {
        if (!ClockRuns()) return;
        LevelClock.CountUp(ref minutes, ref seconds, Time.DeltaTime);
        WriteClockTexts();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag != "Player" && tag != "playercollider") return;
        var lm = LevelManager.StaticInstance;
        if (IsUp(finishtext) || (lm != null && IsUp(lm.levcomptObj))) return;
        // A level whose time ran out is over until it is resumed.
        if (lm != null && IsUp(lm.levFailedObj)) return;
        if (FinishCounts())
        {
            HideMarker();
            finishtext?.SetActive(true);
            OnFinsh();
        }
        Engine.Log.Write("Finished Call");
    }

    /// <summary>Stops the player and brings up the results two seconds later.</summary>
    public void OnFinsh()
    {
        StopPlayer();
        Invoke(nameof(ShowMenu), ResultsDelay);
    }

    /// <summary>The win: stars, distance, results and record, in that order.</summary>
    public void ShowMenu()
    {
        if (PlayerKinematic) return;
        PlayLevelCompleteSound();
        SetPlayerKinematic(true);
        var lm = LevelManager.StaticInstance;
        lm?.levcomptObj?.SetActive(true);
        finishtext?.SetActive(false);
        HideMinimap(lm);
        ShowStars();
        var prefs = Engine.Preferences;
        prefs.SetFloat(PrefKeys.TDistance, prefs.GetFloat(PrefKeys.TDistance) + (lm?.LevelDist ?? 0f));
        HideControls(lm);
        // The record is kept before the results are paid, so the save the results make holds the whole win.
        switch (Mode)
        {
            case PlayMode.Parking: ParkingFinished(); break;
            case PlayMode.Checkpoint:
                if (checkptmanager != null && checkptmanager.isAllCheckPTchecked) CheckPointFinished();
                break;
            case PlayMode.Arrivial: ArrivalFinished(); break;
        }
        lm?.LevelCompleteMenu();
        // The result (stars, record, unlock, coins) is written at once, so a crash or a kill just after a win keeps it.
        prefs.Save();
    }

    /// <summary>Rates the time left, stores the stars and unlocks the next level when this was the last unlocked one.</summary>
    public void ShowStars()
    {
        var mode = Mode;
        StarCounter = LevelScoring.Stars(minutes, seconds);
        if (StarCounter == 3 && mode != PlayMode.Parking && LevelManager.StaticInstance is { } lm)
        {
            lm.Bonusvalue += LevelScoring.ThreeStarBonus;
        }
        if (ModeKeys.For(mode) is { } keys)
        {
            var prefs = Engine.Preferences;
            int n = prefs.GetInt(keys.LevelId);
            prefs.SetInt(PrefKeys.Family(keys.StarPrefix, n), StarCounter);
            int unlocked = prefs.GetInt(keys.UnlockedCount);
            if (n + 1 == unlocked) prefs.SetInt(keys.UnlockedCount, unlocked + 1);
        }
        SetListenerVolume(0f);
    }

    public void ArrivalFinished() => KeepRecord(ModeKeys.Arrival);

    public void CheckPointFinished() => KeepRecord(ModeKeys.Checkpoint);

    public void ParkingFinished() => KeepRecord(ModeKeys.Parking);

    /// <summary>Continues a timed-out level with 20 more seconds.</summary>
    public void ResumeMenu()
    {
        seconds = LevelClock.ResumeSeconds;
        SetPlayerKinematic(false);
        var lm = LevelManager.StaticInstance;
        ShowMinimapAndControls(lm);
        lm?.levFailedObj?.SetActive(false);
        if (lm != null) lm.resumercounter++;
        SetListenerVolume(1f);
    }

    /// <summary>"Best Time       : mm:ss" of the stored Arrival record of the current level.</summary>
    public string ReadBestTime()
    {
        var prefs = Engine.Preferences;
        int n = prefs.GetInt(PrefKeys.ArrivalLevelID);
        float m = prefs.GetFloat(PrefKeys.ArrivalMinutes(n));
        float s = prefs.GetFloat(PrefKeys.ArrivalSeconds(n));
        return "Best Time       : " + PlainPart(m, whole: false) + ":" + PlainPart(s, whole: true);
    }

    /// <summary>"CurrentTime : mm:ss" of the running clock.</summary>
    public string ReadCurrentTIme() => "CurrentTime : " + PlainPart(minutes, whole: false) + ":" + PlainPart(seconds, whole: true);

    private static string PlainPart(float value, bool whole)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string text = whole ? ((int)MathF.Floor(value)).ToString(inv) : value.ToString(inv);
        return value < 10f ? "0" + text : text;
    }

    /// <summary>The record keeps the run with the most time left (minutes first, then seconds), unrounded.</summary>
    private void KeepRecord(ModeKeys keys)
    {
        var prefs = Engine.Preferences;
        int n = prefs.GetInt(keys.LevelId);
        string minutesKey = PrefKeys.Family(keys.MinutesPrefix, n);
        string secondsKey = PrefKeys.Family(keys.SecondsPrefix, n);
        bool has = prefs.HasKey(minutesKey);
        if (!LevelScoring.BeatsRecord(has, prefs.GetFloat(minutesKey), prefs.GetFloat(secondsKey), minutes, seconds)) return;
        prefs.SetFloat(minutesKey, minutes);
        prefs.SetFloat(secondsKey, seconds);
    }

    private bool FinishCounts()
    {
        switch (Mode)
        {
            case PlayMode.Arrivial: return true;
            case PlayMode.Checkpoint: return checkptmanager != null && checkptmanager.isAllCheckPTchecked;
            case PlayMode.Parking:
                return Engine.Preferences.GetInt(PrefKeys.ParkingLevelID) < 5
                    || (checkptmanager != null && checkptmanager.isAllCheckPTchecked);
            default: return false;
        }
    }

    private bool ClockRuns()
    {
        var lm = LevelManager.StaticInstance;
        if (lm == null || !lm.isReadytoGo || lm.isAdsOpened) return false;
        return !IsUp(finishtext) && !IsUp(lm.levcomptObj);
    }

    private void WriteClockTexts()
    {
        _clock.Write(_text, minutes, seconds);
        SetFractionText(ClockText.Fraction(miliseconds));
        LevelClock.StepFraction(ref miliseconds, Time.DeltaTime);
        SetFractionText(ClockText.Fraction(miliseconds));
    }

    private void TimeOut(LevelManager lm)
    {
        StopPlayer();
        SetPlayerKinematic(true);
        HideMinimap(lm);
        HideControls(lm);
        if (lm.resumercounter > 0) lm.crashResumeBtn?.SetActive(false);
        lm.levFailedObj?.SetActive(true);
        SetListenerVolume(0f);
    }

    private static bool IsUp(SceneObject? panel) => panel != null && panel.ActiveSelf;

    // Links to the vehicle, the HUD and the sound.
    private void FindPlayer()
    {
        var car = Scene.FindFirst<VehicleControl>();
        if (car == null) return;
        playerCar = car.Transform;
        playerRigid = playerCar.Object.GetComponent<RigidBody>();
    }

    private bool PlayerKinematic => playerRigid != null && playerRigid.IsKinematic;

    private void StopPlayer()
    {
        if (playerRigid != null) playerRigid.Velocity = System.Numerics.Vector3.Zero;
    }

    private void SetPlayerKinematic(bool value)
    {
        if (playerRigid != null) playerRigid.IsKinematic = value;
    }
    private void HideMarker()
    {
        var marker = GetComponent<MeshRenderer>();
        if (marker != null) marker.Enabled = false;
    }


    private void SetFractionText(string text)
    {
        if (_text2 != null) _text2.Text = text;
    }

    private static void PlayLevelCompleteSound() => SoundController.Static?.PlayLevlComptSound();

    private void SetListenerVolume(float volume) => Engine.Audio.ListenerVolume = volume;

    private static void HideMinimap(LevelManager? lm) => lm?.MinimapObj?.SetActive(false);

    private static void HideControls(LevelManager? lm) => lm?.toHideControllMenu();

    private static void ShowMinimapAndControls(LevelManager? lm)
    {
        if (lm == null) return;
        lm.MinimapObj?.SetActive(true);
        lm.toShowHideenControllMenu();
    }
}
