using Kerbside.Engine.Objects;
using Kerbside.Game.State;

namespace Kerbside.Game.Level;

/// <summary>
/// Shows its object only in the free mode (or, with <see cref="inFreeMode"/> false, only in the goal modes), as the
/// stored mode says when the scene starts: a scene built before the player chose the mode still shows the right one.
/// </summary>
public sealed class FreeModeShown : Component
{
    public bool inFreeMode = true;

    protected override void OnCreate()
    {
        bool free = PlayModeRules.FromStored(Engine.Preferences.GetInt(PrefKeys.Mode), PlayMode.Arrivial) == PlayMode.FreeMode;
        if (free != inFreeMode) Object.SetActive(false);
    }
}
