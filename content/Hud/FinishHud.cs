using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Content.Hud;

/// <summary>The HUD pieces every finish line of a scene writes to: the finish banner, the clock, its fraction and the reference time.</summary>
public sealed record FinishHud(SceneObject? Banner, UIText? Clock, UIText? Fraction, UIText? BestTime);
