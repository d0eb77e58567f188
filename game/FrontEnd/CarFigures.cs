using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// The garage's read-out of the shown vehicle's figures from its tuning: top speed, acceleration and grip, each as a
/// bar against the best of the garage and a number, so vehicles can be compared at a glance.
/// </summary>
public sealed class CarFigures : Component
{
    public CarSelect? garage;

    /// <summary>One row per figure: its bar and its number label.</summary>
    public UIImage?[] bars = [];
    public UIText?[] values = [];

    /// <summary>Figure f of vehicle n at [n][f], between 0 and 1 of the garage's best.</summary>
    public float[][] shares = [];
    /// <summary>Text of figure f of vehicle n at [n][f].</summary>
    public string[][] texts = [];

    protected override void Start()
    {
        if (garage != null) garage.ShownCarChanged += Show;
        Show();
    }

    protected override void OnDestroy()
    {
        if (garage != null) garage.ShownCarChanged -= Show;
    }

    public void Show()
    {
        int n = garage?.ID ?? 0;
        for (int f = 0; f < bars.Length; f++)
        {
            if (bars[f] is { } bar) bar.FillAmount = (uint)n < (uint)shares.Length && f < shares[n].Length ? Math.Clamp(shares[n][f], 0f, 1f) : 0f;
        }
        for (int f = 0; f < values.Length; f++)
        {
            if (values[f] is { } label) label.Text = (uint)n < (uint)texts.Length && f < texts[n].Length ? texts[n][f] : "";
        }
    }
}
