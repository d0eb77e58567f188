using Kerbside.Engine.Objects;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.State;

/// <summary>The steering-style switch of both settings panels: "controll" 1 and 2 alternate, any other value is left alone.</summary>
public static class ControlModeSwitch
{
    public static void Toggle(PreferenceStore prefs, SceneObject? wheelIcon, SceneObject? arrowIcon)
    {
        int stored = prefs.GetInt(PrefKeys.controll);
        if (stored == PrefKeys.ControllWheel)
        {
            prefs.SetInt(PrefKeys.controll, PrefKeys.ControllArrows);
            wheelIcon?.SetActive(false);
            arrowIcon?.SetActive(true);
        }
        else if (stored == PrefKeys.ControllArrows)
        {
            prefs.SetInt(PrefKeys.controll, PrefKeys.ControllWheel);
            wheelIcon?.SetActive(true);
            arrowIcon?.SetActive(false);
        }
    }

    /// <summary>Shows the icon of the stored style; nothing while no style is stored.</summary>
    public static void ShowStored(PreferenceStore prefs, SceneObject? wheelIcon, SceneObject? arrowIcon)
    {
        int stored = prefs.GetInt(PrefKeys.controll);
        if (stored is not (PrefKeys.ControllWheel or PrefKeys.ControllArrows)) return;
        wheelIcon?.SetActive(stored == PrefKeys.ControllWheel);
        arrowIcon?.SetActive(stored == PrefKeys.ControllArrows);
    }
}
