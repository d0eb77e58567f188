using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Content.Hud;

/// <summary>What the HUD builder made that the rest of the gameplay scene wires up: the canvas and the finish lines' HUD.</summary>
public sealed class GameplayHudParts
{
    public required Canvas Canvas { get; init; }

    /// <summary>The HUD group under the canvas (read-outs and controls); panels come after it.</summary>
    public required SceneObject Hud { get; init; }

    /// <summary>The level clock, minutes and seconds, written by the level's finish line.</summary>
    public UIText? ClockText { get; set; }

    /// <summary>The clock's decorative fraction.</summary>
    public UIText? FractionText { get; set; }

    /// <summary>The level's reference time.</summary>
    public UIText? BestTimeText { get; set; }

    /// <summary>What every finish line of the scene writes to: the banner and the clock texts above.</summary>
    public FinishHud Finish { get; set; } = new(null, null, null, null);
}
