using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>Fills a bar with the progress of the scene being loaded in the background.</summary>
public sealed class LoadingBar : Component
{
    public UIImage? fill;

    public UIText? percent;

    private int _shown = -1;

    protected override void OnEnable()
    {
        _shown = -1;
        Show(0f);
    }

    protected override void Update()
    {
        var load = Engine.Scenes.PendingLoad;
        if (load != null) Show(load.Progress);
    }

    private void Show(float progress)
    {
        if (fill != null) fill.FillAmount = progress;
        int p = (int)(Math.Clamp(progress, 0f, 1f) * 100f);
        if (p == _shown || percent == null) return;
        _shown = p;
        percent.SetNumber(ReadOnlySpan<char>.Empty, p, "%");
    }
}
