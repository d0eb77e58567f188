using Kerbside.Engine.Objects;

namespace Kerbside.Game.Level;

/// <summary>A stand-alone count-down display with the level clock's arithmetic and no win or loss.</summary>
public sealed class TimerShow : Component
{
    public float seconds;
    public float minutes;
    public float miliseconds;
}
