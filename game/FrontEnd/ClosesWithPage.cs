using Kerbside.Engine.Objects;

namespace Kerbside.Game.FrontEnd;

/// <summary>Closes an overlay that belongs to a page once that page is no longer shown, so it is not found open on the next visit.</summary>
public sealed class ClosesWithPage : Component
{
    public SceneObject? overlay;
    public SceneObject? page;

    protected override void Update()
    {
        if (overlay is { ActiveSelf: true } && page is { ActiveInHierarchy: false }) overlay.SetActive(false);
    }
}
