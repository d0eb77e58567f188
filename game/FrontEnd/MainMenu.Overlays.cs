/*
 * Opens and closes the front end's overlays and changes the audio, vibration and steering
 * settings. The info, settings and exit methods are toggles that read the overlay object's own
 * ActiveSelf, so there is no second flag to keep in step, and BackKey can close an overlay by
 * calling the method that opened it. The switches store their value through AudioSwitches or
 * ControlModeSwitch, and the music pair also acts on the audio engine at once.
 */
using Kerbside.Engine.Objects;
using Kerbside.Game.State;

namespace Kerbside.Game.FrontEnd;

public sealed partial class MainMenu
{
    public void InfoMenu()
    {
        if (InfomenuObj == null) return;
        if (InfomenuObj.ActiveSelf)
        {
            InfomenuObj.SetActive(false);
            infoMenuAnim?.PlayBackwards();
        }
        else
        {
            InfomenuObj.SetActive(true);
            infoMenuAnim?.Restart();
        }
    }

    public void SettingMenu()
    {
        if (SettingMenuObj != null)
        {
            if (SettingMenuObj.ActiveSelf)
            {
                SettingMenuObj.SetActive(false);
                PageTweens.BackwardsAll(settingdAnim);
            }
            else
            {
                SettingMenuObj.SetActive(true);
                PageTweens.Restart(settingdAnim, 0);
            }
        }
        Click();
    }

    public void CashStoreShow()
    {
        // The info overlay is closed first because BackKey tests it before the store; left open,
        // it would take the first back press.
        InfomenuObj?.SetActive(false);
        CashStoreObj?.SetActive(true);
        PageTweens.Restart(cashStoreAnim, 0);
        Click();
    }

    public void CashStoreHide()
    {
        PageTweens.BackwardsAll(cashStoreAnim);
        CashStoreObj?.SetActive(false);
        Back();
    }

    /// <summary>Opens the exit confirmation over the home page, or closes it when it is open.</summary>
    public void ExitMenu()
    {
        if (ExitMenuObj != null)
        {
            if (ExitMenuObj.ActiveSelf)
            {
                ExitMenuObj.SetActive(false);
                exitAnim?.PlayBackwards();
                MainMenuObj?.SetActive(true);
            }
            else
            {
                InfomenuObj?.SetActive(false);
                ExitMenuObj.SetActive(true);
                exitAnim?.Restart();
                // The home page is hidden while the confirmation is up, so both ways of closing
                // it, the branch above and cancelMenu, have to show the page again.
                MainMenuObj?.SetActive(false);
            }
        }
        Click();
    }

    /// <summary>
    /// Unlike ExitMenu this only closes, so calling it with the confirmation already hidden cannot
    /// bring it up.
    /// </summary>
    public void cancelMenu()
    {
        if (ExitMenuObj != null)
        {
            ExitMenuObj.SetActive(false);
            exitAnim?.PlayBackwards();
            MainMenuObj?.SetActive(true);
        }
        Back();
    }

    public void quietgame()
    {
        Back();
        Engine.Quit();
    }

    public void CustomizationMenu()
    {
        colorListObj?.SetActive(!colorListObj.ActiveSelf);
        Click();
    }

    public void gameSoundToOFF()
    {
        AudioSwitches.Set(Engine.Preferences, PrefKeys.GMusic, on: false, MusicON, MusicOFF);
        Click();
        musicSource?.Stop();
        // The listener volume goes beyond the music source: it silences what the listener hears,
        // and OnCreate sets it to 0 again at the next start while the stored switch is off.
        Engine.Audio.ListenerVolume = 0f;
    }

    public void gameSoundToON()
    {
        AudioSwitches.Set(Engine.Preferences, PrefKeys.GMusic, on: true, MusicON, MusicOFF);
        Click();
        musicSource?.Play();
        Engine.Audio.ListenerVolume = 1f;
    }

    public void vehicleSoundToOFF() => Switch(PrefKeys.VSound, false, vehicleON, vehicleOFF);

    public void vehicleSoundToON() => Switch(PrefKeys.VSound, true, vehicleON, vehicleOFF);

    public void VibrationToOFF() => Switch(PrefKeys.vibration, false, VibrationON, VibrationOFF);

    public void VibrationToON() => Switch(PrefKeys.vibration, true, VibrationON, VibrationOFF);

    /// <summary>Swaps the stored steering style between wheel (1) and arrows (2); any other value is left alone.</summary>
    public void ControllMenu()
    {
        ControlModeSwitch.Toggle(Engine.Preferences, wheelSteer, ArrowSteer);
        Click();
    }

    private void Switch(string key, bool on, SceneObject? onIcon, SceneObject? offIcon)
    {
        AudioSwitches.Set(Engine.Preferences, key, on, onIcon, offIcon);
        Click();
    }
}
