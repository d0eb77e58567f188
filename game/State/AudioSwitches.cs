using Kerbside.Engine.Objects;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.State;

/// <summary>The key writes and icon swaps shared by the music, sound and vibration switches of both settings panels.</summary>
public static class AudioSwitches
{
    /// <summary>Stores a switch (0 on, 1 off) and shows the matching icon.</summary>
    public static void Set(PreferenceStore prefs, string key, bool on, SceneObject? onIcon, SceneObject? offIcon)
    {
        onIcon?.SetActive(on);
        offIcon?.SetActive(!on);
        prefs.SetInt(key, on ? PrefKeys.SwitchOn : PrefKeys.SwitchOff);
    }

    /// <summary>Shows the icons of a stored switch without changing it.</summary>
    public static void ShowStored(PreferenceStore prefs, string key, SceneObject? onIcon, SceneObject? offIcon)
    {
        bool on = prefs.GetInt(key) != PrefKeys.SwitchOff;
        onIcon?.SetActive(on);
        offIcon?.SetActive(!on);
    }
}
