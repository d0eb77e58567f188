/*
 * Animates the demo dashboard from sine waves of unscaled time, with a held pedal overriding the
 * needle and bar but not the dial; parts left null are skipped.
 */
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Content.Scenes.Demo;

/// <summary>Swings a needle, fills a bar and shows a pedal's state on the demo menu, on unscaled time.</summary>
public sealed class DemoGauge : Component
{
    public UIRect? Needle { get; set; }

    public UIImage? Bar { get; set; }

    public UIImage? Dial { get; set; }

    public UIButton? Pedal { get; set; }

    public UIText? PedalText { get; set; }

    /// <summary>
    /// Starts true so that the first frame with the pedal up counts as a change and writes the
    /// label.
    /// </summary>
    private bool _shownHeld = true;

    protected override void Update()
    {
        float t = Time.UnscaledTime;
        float wave = 0.5f + 0.5f * MathF.Sin(t * 1.3f);
        bool held = Pedal?.IsHeld == true;
        // Wave 0 gives 120 degrees, 0.5 gives 0, and 1 or a held pedal gives -120.
        if (Needle != null) Needle.Rotation = 120f - 240f * (held ? 1f : wave);
        if (Bar != null) Bar.FillAmount = held ? 1f : wave;
        if (Dial != null) Dial.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.7f);
        if (PedalText != null && held != _shownHeld)
        {
            _shownHeld = held;
            PedalText.Text = held ? "加速中 Held" : "油门 Gas";
        }
    }
}
