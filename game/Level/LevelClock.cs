namespace Kerbside.Game.Level;

/// <summary>The arithmetic of the level clock: minutes and seconds left, and the decorative fraction.</summary>
public static class LevelClock
{
    /// <summary>Seconds a resumed level gets after its time ran out.</summary>
    public const float ResumeSeconds = 20f;

    /// <summary>
    /// One count-down step. When the seconds run out a minute is broken into 59 seconds, not 60,
    /// so a minute on this clock lasts 59 seconds plus one frame.
    /// </summary>
    public static void CountDown(ref float minutes, ref float seconds, float deltaTime)
    {
        if (seconds > 0f)
        {
            seconds -= deltaTime;
        }
        else if (minutes > 0f)
        {
            seconds = 59f;
            minutes -= 1f;
        }
        else
        {
            minutes = 0f;
            seconds = 0f;
        }
    }

    /// <summary>One count-up step, the mirror of <see cref="CountDown"/>.</summary>
    public static void CountUp(ref float minutes, ref float seconds, float deltaTime)
    {
        if (seconds >= 59f)
        {
            seconds = 0f;
            minutes += 1f;
        }
        else
        {
            seconds += deltaTime;
        }
    }

    /// <summary>The fraction after the seconds sweeps from 60 to 0 in 0.12 s and starts over; it is only decoration.</summary>
    public static void StepFraction(ref float miliseconds, float deltaTime)
    {
        if (miliseconds <= 0f) miliseconds = 60f;
        miliseconds -= 500f * deltaTime;
    }

    /// <summary>Time left in seconds.</summary>
    public static float TotalSeconds(float minutes, float seconds) => minutes * 60f + seconds;

    /// <summary>A float rounded to the nearest whole number, halves away from zero.</summary>
    public static int Round(float value)
    {
        double r = Math.Round((double)value, MidpointRounding.AwayFromZero);
        if (r >= int.MaxValue) return int.MaxValue;
        if (r <= int.MinValue) return int.MinValue;
        return (int)r;
    }
}
