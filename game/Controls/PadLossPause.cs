using Kerbside.Engine.Objects;
using Kerbside.Game.Level;

namespace Kerbside.Game.Controls;

/// <summary>Pauses a running level when the game pad is unplugged (unless the player turned that off).</summary>
public sealed class PadLossPause : Component
{
    private int _removals = -1;

    protected override void Update()
    {
        int removals = Engine.Gamepad.Removals;
        if (_removals < 0) _removals = removals;
        if (removals == _removals) return;
        _removals = removals;
        if (!Engine.PlayerSettings.Game.PauseWhenPadRemoved) return;
        if (LevelManager.StaticInstance is not { } lm || lm.pauseMenuObj is { ActiveSelf: true }) return;
        lm.PauseMenu1();
    }
}
