/*
 * Lets menu pages drive tween arrays of differing lengths, whole or by index, without checking
 * bounds themselves.
 */
using Kerbside.Engine.UI;

namespace Kerbside.Game.FrontEnd;

/// <summary>Restarting and rewinding a page's tweens, with missing entries skipped.</summary>
public static class PageTweens
{
    public static void RestartAll(UITween?[] tweens)
    {
        for (int i = 0; i < tweens.Length; i++) tweens[i]?.Restart();
    }

    public static void BackwardsAll(UITween?[] tweens)
    {
        for (int i = 0; i < tweens.Length; i++) tweens[i]?.PlayBackwards();
    }

    public static void Restart(UITween?[] tweens, int index)
    {
        // The cast turns -1 into 4294967295, so one comparison rejects a negative index as well as
        // one past the end.
        if ((uint)index < (uint)tweens.Length) tweens[index]?.Restart();
    }

    public static void Backwards(UITween?[] tweens, int index)
    {
        if ((uint)index < (uint)tweens.Length) tweens[index]?.PlayBackwards();
    }
}
