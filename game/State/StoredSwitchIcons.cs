using Kerbside.Engine.Objects;

namespace Kerbside.Game.State;

/// <summary>Shows a settings switch's on or off icon as stored when its panel's scene starts.</summary>
public sealed class StoredSwitchIcons : Component
{
    public string key = PrefKeys.vibration;
    public SceneObject? onIcon;
    public SceneObject? offIcon;

    protected override void OnCreate() => AudioSwitches.ShowStored(Engine.Preferences, key, onIcon, offIcon);
}
