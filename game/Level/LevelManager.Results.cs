using Kerbside.Engine.Objects;
using Kerbside.Game.Replays;
using Kerbside.Game.State;

namespace Kerbside.Game.Level;

// The results panel, the level-failed panel and every way out of a level.
public partial class LevelManager : Component
{
    /// <summary>Build index of the front end.</summary>
    public const int FrontEndScene = 0;

    /// <summary>Results panel, shown by the finish line on a win.</summary>
    public SceneObject? levcomptObj;

    /// <summary>Level-failed panel, shown when the clock runs out.</summary>
    public SceneObject? levFailedObj;

    /// <summary>The failed panel's resume button; hidden once a level has been resumed.</summary>
    public SceneObject? crashResumeBtn;

    public SceneObject? loadingObj;

    /// <summary>The first, second and third star of the results panel.</summary>
    public SceneObject?[] AllStars = Array.Empty<SceneObject?>();

    /// <summary>Banners of the results panel: 1 for one or two stars, 2 for three.</summary>
    public SceneObject?[] Jobsdone = Array.Empty<SceneObject?>();

    /// <summary>Claim control of the doubled reward.</summary>
    public SceneObject? ClaimBtnObj;

    /// <summary>Resumes from the level-failed panel in this scene.</summary>
    public int resumercounter;

    /// <summary>Fills the results panel from the finish line and pays reward and bonus; called once per win.</summary>
    public void LevelCompleteMenu()
    {
        var finish = ResultsFinishLine;
        int stars = finish?.StarCounter ?? 0;
        ShowStars(stars);
        if (finish != null)
        {
            SetFinishText(0, ClockText.Once(finish.minutes, finish.seconds));
            SetFinishText(1, ClockText.Once(finish.bestMin, finish.bestSec));
        }
        if (playmode == PlayMode.FreeMode)
        {
            CompletedCall();
            return;
        }
        int reward = CurrentReward(stars);
        SetFinishText(2, "$ " + reward.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetFinishText(3, "$ " + Bonusvalue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetFinishText(4, "$ " + ((long)reward + Bonusvalue).ToString(System.Globalization.CultureInfo.InvariantCulture));
        CoinPurse.Add(Engine.Preferences, (long)reward + Bonusvalue);
        CompletedCall();
    }

    /// <summary>The win is on disk before the log line that announces it.</summary>
    private void CompletedCall()
    {
        Engine.Preferences.Save();
        Engine.Log.Write("Level Completed Call");
    }

    /// <summary>
    /// The claim control: the panel shows reward and bonus doubled, and the second half of the doubled
    /// total is paid now, since the results already paid the first.
    /// </summary>
    public void DoubleRewardShow()
    {
        if (playmode == PlayMode.FreeMode)
        {
            ClaimBtnObj?.SetActive(false);
            return;
        }
        // The control is hidden after its first use; a second press (a double click in one frame) pays nothing.
        if (ClaimBtnObj != null && !ClaimBtnObj.ActiveSelf) return;
        int reward = CurrentReward(ResultsFinishLine?.StarCounter ?? 0);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        SetFinishText(2, "$ " + reward.ToString(inv) + " X 2");
        SetFinishText(3, "$ " + Bonusvalue.ToString(inv) + " X 2");
        SetFinishText(4, "$ " + (2L * ((long)reward + Bonusvalue)).ToString(inv));
        CoinPurse.Add(Engine.Preferences, (long)reward + Bonusvalue);
        // Coins just paid are written at once, so neither a crash nor a kill takes them back.
        Engine.Preferences.Save();
        ClaimBtnObj?.SetActive(false);
    }

    /// <summary>The failed panel's resume: 20 more seconds, once per level.</summary>
    public void ResumeCrashedMenu()
    {
        Time.TimeScale = 1f;
        ResultsFinishLine?.ResumeMenu();
        resumercounter++;
    }

    public void NextLev()
    {
        var prefs = Engine.Preferences;
        switch (playmode)
        {
            case PlayMode.Parking:
                PlayModeRules.DrawParkingLevel(prefs, RunRandom.For(Engine).Draws);
                break;
            case PlayMode.Checkpoint:
            case PlayMode.Arrivial:
                string key = playmode == PlayMode.Checkpoint ? PrefKeys.CkPointLevelID : PrefKeys.ArrivalLevelID;
                int n = prefs.GetInt(key);
                // The last level is played again.
                if (n <= PlayModeRules.LevelsPerMode - 2) prefs.SetInt(key, n + 1);
                break;
        }
        Time.TimeScale = 1f;
        levcomptObj?.SetActive(false);
        loadingObj?.SetActive(true);
        PlayExitSound();
        ReloadInBackground();
    }

    public void RetryLev()
    {
        Time.TimeScale = 1f;
        levcomptObj?.SetActive(false);
        loadingObj?.SetActive(true);
        PlayExitSound();
        ResumeListener();
        PlayModeRules.DrawParkingLevel(Engine.Preferences, RunRandom.For(Engine).Draws);
        ReloadInBackground();
    }

    public void BacktoHome() => LeaveLevel(toLevelPage: false);

    public void ToLevelPage() => LeaveLevel(toLevelPage: true);

    private void LeaveLevel(bool toLevelPage)
    {
        Time.TimeScale = 1f;
        PlayExitSound();
        if (levcomptObj != null && levcomptObj.ActiveSelf) AddStatistics();
        if (levFailedObj != null && levFailedObj.ActiveSelf) AddStatistics();
        if (toLevelPage)
        {
            Engine.Preferences.SetInt(PrefKeys.pauseback, 1);
            isToLevelPage = true;
        }
        Engine.Scenes.Load(FrontEndScene);
    }

    private void AddStatistics()
    {
        var prefs = Engine.Preferences;
        prefs.SetInt(PrefKeys.TravelledDistance, prefs.GetInt(PrefKeys.TravelledDistance) + (int)TravelledSoFar());
        prefs.SetFloat(PrefKeys.TimeSpend, prefs.GetFloat(PrefKeys.TimeSpend) + (Time.Time - startTime));
    }

    private int CurrentReward(int stars)
    {
        var prefs = Engine.Preferences;
        return playmode switch
        {
            PlayMode.Parking => LevelScoring.Reward(true, stars, 0),
            PlayMode.Checkpoint => LevelScoring.Reward(false, stars, prefs.GetInt(PrefKeys.CkPointLevelNum)),
            _ => LevelScoring.Reward(false, stars, prefs.GetInt(PrefKeys.ArrivalLevelNum)),
        };
    }

    private void ShowStars(int stars)
    {
        if (stars < 0 || stars > 3) return;
        for (int i = 0; i < 3; i++) SetEntry(AllStars, i, i < stars);
        if (stars == 3) SetEntry(Jobsdone, 2, true);
        else if (stars > 0) SetEntry(Jobsdone, 1, true);
    }

    private static void SetEntry(SceneObject?[] list, int index, bool active)
    {
        if (index < list.Length) list[index]?.SetActive(active);
    }

    private void ReloadInBackground()
    {
        var scenes = Engine.Scenes;
        // One load at a time: a second press while the loading screen is up changes nothing.
        if (scenes.PendingLoad is { IsDone: false }) return;
        scenes.LoadInBackground(scenes.ActiveBuildIndex);
    }

    private FinishLine? ResultsFinishLine => finishlineObj ?? gameFinishedObj;

    private void SetFinishText(int index, string text)
    {
        if (index < finishTXT.Length && finishTXT[index] is { } t) t.Text = text;
    }

    private static void PlayExitSound() => SoundController.Static?.playBackSound();

    private void ResumeListener() => Engine.Audio.ListenerPaused = false;

    private float TravelledSoFar() => PlayerSrObj?.distanceTravelled ?? 0f;
}
