using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>The dashboard widgets the chase camera refreshes.</summary>
public sealed class CarUIClass
{
    /// <summary>Needle of the tachometer, turned about its pivot at the dial's centre; points right at rest angle 0.</summary>
    public UIImage? tachometerNeedle;

    /// <summary>Boost bar, scaled along x from its left edge.</summary>
    public UIImage? barShiftGUI;

    public UIText? speedText;

    public UIText? GearText;
}
