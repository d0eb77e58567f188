using Kerbside.Engine.Objects;

namespace Kerbside.Game.Level;

/// <summary>The finish zone of a goal level: runs the level clock, declares the win or the time-up, rates stars and keeps the record.</summary>
public sealed class FinishLine : Component
{
    /// <summary>Banner shown on reaching the finish; while it is up the clock stops and further arrivals are ignored.</summary>
    public SceneObject? finishtext;

    public Transform? playerCar;

    /// <summary>Time left, seconds part; starts at the level's time limit.</summary>
    public float seconds;

    /// <summary>Time left, minutes part.</summary>
    public float minutes;

    public float miliseconds;

    public CheckPointManger? checkptmanager;

    /// <summary>The level's reference time, minutes and seconds; level data, never changed while playing.</summary>
    public float bestMin;

    public float bestSec;

    /// <summary>Stars earned by the last finish, 0 to 3.</summary>
    public int StarCounter;

    /// <summary>20 more seconds after the time ran out.</summary>
    public void ResumeMenu()
    {
        seconds = LevelClock.ResumeSeconds;
    }
}
