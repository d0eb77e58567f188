using Kerbside.Engine.Objects;
using Kerbside.Game.Level;
using Kerbside.Game.Replays;
using Kerbside.Game.State;

namespace Kerbside.Game.FrontEnd;

public sealed partial class LevelSelect
{
    /// <summary>A mode button: "Arrival", "CheckPoint", "Parking" or "FreeMode".</summary>
    public void ModeSelection(string name)
    {
        int panel;
        MenuMode mode;
        switch (name)
        {
            case "Arrival": panel = 0; mode = MenuMode.Arrivial; break;
            case "CheckPoint": panel = 1; mode = MenuMode.Checkpoint; break;
            case "Parking": panel = 2; mode = MenuMode.Parking; break;
            case "FreeMode": panel = 3; mode = MenuMode.FreeMode; break;
            default: return;
        }
        if (mainmenuSR != null) mainmenuSR.HomeMode = mode;
        Engine.Preferences.SetInt(PrefKeys.Mode, panel + 1);
        ShowModePanels(panel);
        for (int i = 0; i < 5; i++)
        {
            if (i == panel) PageTweens.Restart(LevelAnim, i);
            else PageTweens.Backwards(LevelAnim, i);
        }
        if (panel >= 2) LoadLevelGO();
    }

    /// <summary>Opens the page on the stored mode, as after leaving a level for the level page; starts nothing.</summary>
    public void AutoModeSelection()
    {
        Object.SetActive(true);
        leveltopAnim?.Restart();
        if (ModeFromStore() is not { } mode) return;
        if (mainmenuSR != null) mainmenuSR.HomeMode = mode;
        int panel = mode - MenuMode.Arrivial;
        Engine.Preferences.SetInt(PrefKeys.Mode, panel + 1);
        ShowModePanels(panel);
        for (int i = 0; i < 4; i++)
        {
            if (i != panel) PageTweens.Backwards(LevelAnim, i);
        }
    }

    /// <summary>A level button: starts level <paramref name="id"/> of the chosen mode when it is open.</summary>
    public void LoadLevel(int id)
    {
        var prefs = Engine.Preferences;
        switch (mainmenuSR?.HomeMode ?? MenuMode.MainMenu)
        {
            case MenuMode.Arrivial:
                GatedLoad(id, temp1, PrefKeys.ArrivalLevelID);
                break;
            case MenuMode.Checkpoint:
                GatedLoad(id, temp2, PrefKeys.CkPointLevelID);
                break;
            case MenuMode.Parking:
                if (id >= temp3) return;
                prefs.SetInt(PrefKeys.ParkingLevelID, id);
                StartLoading();
                break;
            case MenuMode.FreeMode:
                StartLoading();
                break;
        }
    }

    /// <summary>Starts a parking level drawn at random (the free mode drives in one too).</summary>
    public void LoadLevelGO()
    {
        PlayModeRules.DrawParkingLevel(Engine.Preferences, RunRandom.For(Engine).Draws);
        StartLoading();
    }

    /// <summary>The prompt's go-on control: plays the stored level after all.</summary>
    public void ContinueMenu() => StartLoading();

    /// <summary>True while the gameplay scene is loading behind the loading screen.</summary>
    public bool IsLoading => Engine.Scenes.PendingLoad is { IsDone: false };

    private void GatedLoad(int id, int unlocked, string levelKey)
    {
        if (id >= unlocked) return;
        var prefs = Engine.Preferences;
        prefs.SetInt(levelKey, id);
        if (id >= FirstLevelNeedingBetterCar && prefs.GetInt(PrefKeys.CarID) == 0)
        {
            promptObj?.SetActive(true);
            return;
        }
        StartLoading();
    }

    private void StartLoading()
    {
        // One load at a time: a second press behind the loading screen changes nothing.
        if (IsLoading) return;
        Time.TimeScale = 1f;
        LoadingMenuObj?.SetActive(true);
        Engine.Scenes.LoadInBackground(GameplayScene);
    }

    /// <summary>Shows the list panel of the chosen mode (Parking and free mode panels are left as they are) and hides the rest and the chooser.</summary>
    private void ShowModePanels(int panel)
    {
        SceneObject?[] panels = [ArrivalLevel, CheckPointLevel, ParkingLevel, FreeModeLevel];
        for (int i = 0; i < panels.Length; i++)
        {
            if (i == panel)
            {
                if (i < 2) panels[i]?.SetActive(true);
            }
            else panels[i]?.SetActive(false);
        }
        BasemodeObj?.SetActive(false);
    }
}
