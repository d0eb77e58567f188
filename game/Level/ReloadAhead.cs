using Kerbside.Engine.Objects;

namespace Kerbside.Game.Level;

/// <summary>
/// A while after a level starts, its scene starts being built again on a worker thread: playing it again (retry, the
/// next level, a new level from the results) takes that build, already done, instead of waiting for a new one. The
/// host decides whether scenes are built ahead at all (a player's run), so runs that count their frames are unchanged.
/// </summary>
public sealed class ReloadAhead : Component
{
    /// <summary>Seconds of real time after the start: the level's own first frames go first.</summary>
    public const float After = 1f;

    private float _startedAt;
    private bool _asked;

    protected override void Start() => _startedAt = Time.UnscaledTime;

    protected override void Update()
    {
        if (_asked || Time.UnscaledTime - _startedAt < After) return;
        _asked = true;
        Engine.Scenes.BuildAhead(Scene.BuildIndex);
    }
}
