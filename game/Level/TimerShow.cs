/*
 * Runs a count-down on two text fields: each frame TimeDown steps the minutes, seconds and
 * fraction held here and writes them out, but only while a level manager exists and its ready flag
 * is set.
 */
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>A stand-alone count-down display with the level clock's arithmetic and no win or loss.</summary>
public sealed class TimerShow : Component
{
    public float seconds;
    public float minutes;
    public float miliseconds;
    public UIText? _text;
    public UIText? _text2;

    private readonly ClockText _clock = new();

    protected override void Start()
    {
        // Opens the gate that TimeDown tests; with no manager at this moment the flag is left
        // alone.
        if (LevelManager.StaticInstance is { } lm) lm.isReadytoGo = true;
    }

    protected override void Update() => TimeDown();

    public void TimeDown()
    {
        if (LevelManager.StaticInstance is not { isReadytoGo: true }) return;
        LevelClock.CountDown(ref minutes, ref seconds, Time.DeltaTime);
        _clock.Write(_text, minutes, seconds);
        SetFractionText(ClockText.Fraction(miliseconds));
        LevelClock.StepFraction(ref miliseconds, Time.DeltaTime);
        SetFractionText(ClockText.Fraction(miliseconds));
    }


    private void SetFractionText(string text)
    {
        if (_text2 != null) _text2.Text = text;
    }
}
