using Kerbside.Engine.Audio;
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Services;
using Kerbside.Game.State;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// The front end's controller: the first-run set-up, the audio switches, the moves between the home page, the garage
/// and the level page and the overlays (settings, info, cash store, exit confirmation), the back key, the control-mode
/// switch, the vehicle choice by coins and the outside pages.
/// </summary>
public sealed partial class MainMenu : Component
{
    /// <summary>The player name shown on every page; there is no name entry.</summary>
    public const string PlayerName = "玩家";

    public SceneObject? MainMenuObj;
    public SceneObject? homemenuObj;
    public SceneObject? SelectionMenuObj;
    public SceneObject? LevelPageObj;
    public SceneObject? SettingMenuObj;
    public SceneObject? InfomenuObj;
    public SceneObject? CashStoreObj;
    public SceneObject? ExitMenuObj;

    public UITween?[] homeAnim = [];
    public UITween?[] carSelAnim = [];
    public UITween?[] levelAnim = [];
    public UITween?[] cashStoreAnim = [];
    public UITween?[] settingdAnim = [];
    public UITween? exitAnim;
    public UITween? infoMenuAnim;

    public SceneObject? MusicON;
    public SceneObject? MusicOFF;
    public SceneObject? vehicleON;
    public SceneObject? vehicleOFF;
    public SceneObject? VibrationON;
    public SceneObject? VibrationOFF;
    public SceneObject? wheelSteer;
    public SceneObject? ArrowSteer;
    public SceneObject? colorListObj;

    public AudioSource? musicSource;

    public UIText? HomeusernameTxt;
    public UIText? GaragusernameTxt;
    public UIText? MissionusernameTxt;
    public UIText? CashStoreTxt;
    public string UserName = "";

    public SceneObject? ArrivalLevel;
    public SceneObject? CheckPointLevel;
    public SceneObject? ParkingLevel;
    public SceneObject? FreeModeLevel;
    public SceneObject? BasemodeObj;

    public LevelSelect? levelselObj;

    /// <summary>Where the front end stands; the level page sets the play modes.</summary>
    public MenuMode HomeMode = MenuMode.MainMenu;

    private int _nameTextVersion = -1;

    protected override void OnCreate()
    {
        var prefs = Engine.Preferences;
        FirstRunValues.Ensure(prefs, Engine.Log);
        Engine.Audio.ListenerPaused = false;
        if (prefs.GetInt(PrefKeys.GMusic) == PrefKeys.SwitchOff)
        {
            musicSource?.Stop();
            MusicON?.SetActive(false);
            MusicOFF?.SetActive(true);
            Engine.Audio.ListenerVolume = 0f;
        }
        else Engine.Audio.ListenerVolume = 1f;
        if (prefs.GetInt(PrefKeys.VSound) == PrefKeys.SwitchOff)
        {
            vehicleON?.SetActive(false);
            vehicleOFF?.SetActive(true);
        }
    }

    protected override void Start()
    {
        if (LevelManager.isToLevelPage)
        {
            homemenuObj?.SetActive(false);
            levelselObj?.AutoModeSelection();
        }
        else
        {
            homemenuObj?.SetActive(true);
            Engine.Preferences.SetInt(PrefKeys.pauseback, 0);
        }
        LevelManager.isFromPlayMenu = false;
        LevelManager.isToLevelPage = false;
        UserName = PlayerName;
        ShowName();
        _startedAt = Time.UnscaledTime;
    }

    /// <summary>
    /// Seconds after the menu first shows that the streets start being built on a worker thread, for whichever level
    /// the player picks: by the time they have chosen a vehicle and a mode, the load has only the rest to do. The menu's
    /// own first frames go first.
    /// </summary>
    public const float BuildStreetsAfter = 0.5f;

    private float _startedAt;
    private bool _streetsAsked;

    /// <summary>The player name on the four name labels, in the chosen language.</summary>
    private void ShowName()
    {
        _nameTextVersion = CommonConst.Instance.TextVersion;
        string shown = JsonDataManager.Instance.LocalizeOr(UserName, 0);
        foreach (var label in (ReadOnlySpan<UIText?>)[HomeusernameTxt, GaragusernameTxt, MissionusernameTxt, CashStoreTxt])
        {
            if (label != null) label.Text = shown;
        }
    }

    /// <summary>The back key (Escape, or the pad's B) closes the topmost thing open, step by step down to the exit confirmation.</summary>
    protected override void Update()
    {
        if (_nameTextVersion != CommonConst.Instance.TextVersion) ShowName();
        if (!_streetsAsked && Time.UnscaledTime - _startedAt >= BuildStreetsAfter)
        {
            _streetsAsked = true;
            Engine.Scenes.BuildAhead(LevelSelect.GameplayScene);
        }
        var input = Engine.Input;
        if (!input.GetKeyUp(Key.Escape) && !input.GetKeyUp(Key.GamepadB)) return;
        if (Settings.SettingsPage.TakesBackKey(Engine.Clock.FrameCount)) return;
        // Nothing goes back once a level is loading behind the loading screen (or while its error panel is up).
        if (Engine.Scenes.PendingLoad is { IsDone: false } || levelselObj?.LoadingMenuObj is { ActiveSelf: true }) return;
        BackKey();
    }

    /// <summary>One press of the back key.</summary>
    public void BackKey()
    {
        if (Shown(InfomenuObj)) InfoMenu();
        else if (Shown(CashStoreObj)) CashStoreHide();
        else if (Shown(SettingMenuObj)) SettingMenu();
        else if (Shown(SelectionMenuObj)) SeltoHomeMenu();
        else if (Shown(LevelPageObj)) LeveltoSelMenu();
        else ExitMenu();
    }

    public void HometoSelMenu()
    {
        PageTweens.BackwardsAll(homeAnim);
        MainMenuObj?.SetActive(false);
        SelectionMenuObj?.SetActive(true);
        PageTweens.RestartAll(carSelAnim);
        HomeMode = MenuMode.CarSelection;
        Click();
    }

    public void SeltoHomeMenu()
    {
        PageTweens.BackwardsAll(carSelAnim);
        SelectionMenuObj?.SetActive(false);
        MainMenuObj?.SetActive(true);
        HomeMode = MenuMode.MainMenu;
        PageTweens.RestartAll(homeAnim);
        Back();
    }

    public void SeltoLevelMenu()
    {
        PageTweens.BackwardsAll(carSelAnim);
        SelectionMenuObj?.SetActive(false);
        LevelPageObj?.SetActive(true);
        PageTweens.Restart(levelAnim, 0);
        HomeMode = MenuMode.LevelSelection;
        Click();
    }

    public void LeveltoSelMenu()
    {
        PageTweens.BackwardsAll(levelAnim);
        LevelPageObj?.SetActive(false);
        SelectionMenuObj?.SetActive(true);
        PageTweens.RestartAll(carSelAnim);
        HomeMode = MenuMode.CarSelection;
        Back();
    }

    /// <summary>The level page's back control: from the mode chooser to the garage, from a mode's list to the chooser.</summary>
    public void LevelBackMenu()
    {
        if (Shown(BasemodeObj))
        {
            LeveltoSelMenu();
            PageTweens.Backwards(levelAnim, 1);
            return;
        }
        BasemodeObj?.SetActive(true);
        ArrivalLevel?.SetActive(false);
        CheckPointLevel?.SetActive(false);
        ParkingLevel?.SetActive(false);
        FreeModeLevel?.SetActive(false);
        PageTweens.Restart(levelAnim, 1);
    }

    /// <summary>Loads a scene at once, without a loading screen.</summary>
    public void LoadLevel(int index)
    {
        Time.TimeScale = 1f;
        Engine.Scenes.Load(index);
    }

    public void showMyAchievement()
    {
    }

    private static bool Shown(SceneObject? o) => o != null && o.ActiveSelf;

    private static void Click() => SoundController.Static?.PlayButtonClickSound();

    private static void Back() => SoundController.Static?.playBackSound();
}
