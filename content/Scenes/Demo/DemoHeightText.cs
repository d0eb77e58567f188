using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;

namespace Kerbside.Content.Scenes.Demo;

/// <summary>Shows the minimap's height once the display has restored it from the preference store.</summary>
public sealed class DemoHeightText : Component
{
    public MinimapDisplay? Display { get; set; }

    public UIText? Text { get; set; }

    protected override void Start()
    {
        if (Display != null && Text != null) Text.SetNumber(default, (long)MathF.Round(Display.Height), " m");
    }
}
