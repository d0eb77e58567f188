using Kerbside.Engine.Objects;

namespace Kerbside.Game.FrontEnd;

/// <summary>Shows the garage's turntable camera while the garage is open and the street camera everywhere else.</summary>
public sealed class FrontEndView : Component
{
    public MainMenu? menu;
    public SceneObject? streetCamera;
    public SceneObject? garageCamera;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        bool garage = menu != null && menu.HomeMode == MenuMode.CarSelection;
        if (garageCamera != null && garageCamera.ActiveSelf != garage) garageCamera.SetActive(garage);
        if (streetCamera != null && streetCamera.ActiveSelf == garage) streetCamera.SetActive(!garage);
    }
}
