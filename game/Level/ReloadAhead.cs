using Kerbside.Engine.Objects;

namespace Kerbside.Game.Level;

/// <summary>
/// Once a level stands still (the pause menu, a help panel) or is over (its results or failed panel), its scene starts
/// being built again on a worker thread: playing it again (retry, the next level) takes that build instead of waiting
/// for a new one. Not while driving, where the build's work on the other cores would cost frames. The host decides
/// whether scenes are built ahead at all (a player's run), so runs that count their frames are unchanged.
/// </summary>
public sealed class ReloadAhead : Component
{
    /// <summary>The level controller whose results and failed panels end the level; the one in the scene if none is set.</summary>
    public LevelManager? level;

    private bool _asked;

    protected override void Update()
    {
        if (_asked || !(Time.TimeScale == 0f || IsOver())) return;
        _asked = true;
        Engine.Scenes.BuildAhead(Scene.BuildIndex);
    }

    private bool IsOver() => (level ?? LevelManager.StaticInstance) is { IsOutcomeShown: true };
}
