using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Replays;
using Kerbside.Game.State;
using Kerbside.Game.Theme;
using Kerbside.Game.Services;
using Kerbside.Content.Texts;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>The stand-in front end: picks a play mode and starts its level in the gameplay scene.</summary>
public sealed class FrontEndMenu : Component
{
    public const int GameplayScene = 1;

    public SceneObject? loadingObj;

    /// <summary>Mode chips, in stored-mode order 1 to 4; the chosen one is tinted.</summary>
    public UIImage?[] modeChips = [];

    public UIText? levelText;

    private int _textVersion;

    protected override void OnCreate()
    {
        var prefs = Engine.Preferences;
        LevelManager.isToLevelPage = false;
        FirstRunValues.Ensure(prefs, Engine.Log);
        if (!prefs.HasKey(PrefKeys.Mode)) prefs.SetInt(PrefKeys.Mode, 1);
        // A level left from its pause menu or results panel leaves the listener paused or silent.
        Engine.Audio.ListenerVolume = prefs.GetInt(PrefKeys.GMusic) == PrefKeys.SwitchOff ? 0f : 1f;
        Engine.Audio.ListenerPaused = false;
        ShowChoice();
    }

    /// <summary>The back key on the front end leaves the game, as it does on the first screen of a phone game.</summary>
    protected override void Update()
    {
        if (_textVersion != CommonConst.Instance.TextVersion) ShowChoice();
        if (!Engine.Input.GetKeyUp(Key.Escape)) return;
        // Not while the loading screen (or its error panel) is up.
        if (Engine.Scenes.PendingLoad is { IsDone: false } || loadingObj is { ActiveSelf: true }) return;
        Engine.Quit();
    }

    public void ChooseArrival() => Choose(1);

    public void ChooseCheckpoint() => Choose(2);

    public void ChooseParking() => Choose(3);

    public void ChooseFreeMode() => Choose(4);

    /// <summary>Starts the chosen mode's level behind the loading screen.</summary>
    public void Play()
    {
        var scenes = Engine.Scenes;
        if (scenes.PendingLoad is { IsDone: false }) return;
        var prefs = Engine.Preferences;
        int mode = prefs.GetInt(PrefKeys.Mode);
        // Parking and the free mode play a parking level drawn at random, as the level page does.
        if (PlayModeRules.PlaysDrawnParkingLevel(PlayModeRules.FromStored(mode, PlayMode.Arrivial))) PlayModeRules.DrawParkingLevel(prefs, RunRandom.For(Engine).Draws);
        SoundController.Static?.PlayButtonClickSound();
        Time.TimeScale = 1f;
        loadingObj?.SetActive(true);
        scenes.LoadInBackground(GameplayScene);
    }

    private void Choose(int mode)
    {
        Engine.Preferences.SetInt(PrefKeys.Mode, mode);
        SoundController.Static?.PlayButtonClickSound();
        ShowChoice();
    }

    private void ShowChoice()
    {
        int mode = Engine.Preferences.GetInt(PrefKeys.Mode);
        for (int i = 0; i < modeChips.Length; i++)
        {
            if (modeChips[i] is { } chip) chip.Color = i + 1 == mode ? UIPalette.Accent : UIPalette.PanelInset;
        }
        if (levelText == null) return;
        var prefs = Engine.Preferences;
        var playMode = PlayModeRules.FromStored(mode, PlayMode.Arrivial);
        var key = PlayModeRules.LevelIndexKey(playMode);
        var texts = JsonDataManager.Instance;
        levelText.Text = PlayModeRules.PlaysDrawnParkingLevel(playMode) || key == null
            ? texts.LocalizeOr(playMode == PlayMode.FreeMode ? "Free drive around town" : "A random parking spot", TextTable.FrontEnd)
            : texts.LocalizeOr("Level {0}", TextTable.FrontEnd).Replace("{0}", (prefs.GetInt(key) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _textVersion = CommonConst.Instance.TextVersion;
    }
}
