using Kerbside.Engine.Objects;
using Kerbside.Game.State;

namespace Kerbside.Game.Controls;

/// <summary>
/// Shows the steering wheel or the arrow buttons as the stored steering style says ("controll": 1 wheel,
/// 2 arrows; anything else keeps the arrows), and follows the style switch while the level runs.
/// </summary>
public sealed class SteeringLayout : Component
{
    public SceneObject? wheel;
    public SceneObject? arrows;

    /// <summary>The settings panel's style icons, set to the stored style when the level starts.</summary>
    public SceneObject? wheelIcon;
    public SceneObject? arrowIcon;

    private int _shown = int.MinValue;

    protected override void OnCreate()
    {
        bool useWheel = Engine.Preferences.GetInt(PrefKeys.controll) == PrefKeys.ControllWheel;
        wheelIcon?.SetActive(useWheel);
        arrowIcon?.SetActive(!useWheel);
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        int style = Engine.Preferences.GetInt(PrefKeys.controll);
        if (style == _shown) return;
        _shown = style;
        bool useWheel = style == PrefKeys.ControllWheel;
        wheel?.SetActive(useWheel);
        arrows?.SetActive(!useWheel);
    }
}
