using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Content.Hud;

/// <summary>The HUD pieces every finish line of a scene writes to: the finish banner, the clock, its fraction and the reference time.</summary>
public sealed record FinishHud(SceneObject? Banner, UIText? Clock, UIText? Fraction, UIText? BestTime)
{
    /// <summary>Gives a finish line these pieces; a piece the finish line already has is kept.</summary>
    public void AttachTo(FinishLine finish)
    {
        finish.finishtext ??= Banner;
        finish._text ??= Clock;
        finish._text2 ??= Fraction;
        finish.besttimeUITXT ??= BestTime;
    }
}
