using Kerbside.Engine.Objects;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// A card the level page shows while none of its panels is: after leaving a parking or free-mode level for the level
/// page, nothing else is open there, and the card offers another random level or the mode chooser.
/// </summary>
public sealed class LevelPageFallback : Component
{
    public SceneObject? card;
    public SceneObject?[] panels = [];

    protected override void Update()
    {
        bool anyShown = false;
        for (int i = 0; i < panels.Length; i++) anyShown |= panels[i] is { ActiveSelf: true };
        if (card != null && card.ActiveSelf == anyShown) card.SetActive(!anyShown);
    }
}
