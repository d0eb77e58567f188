using Kerbside.Engine.Objects;

namespace Kerbside.Game.State;

/// <summary>Shows the stored steering style's icon when its settings panel's scene starts.</summary>
public sealed class StoredSteeringIcons : Component
{
    public SceneObject? wheelIcon;
    public SceneObject? arrowIcon;

    protected override void OnCreate() => ControlModeSwitch.ShowStored(Engine.Preferences, wheelIcon, arrowIcon);
}
