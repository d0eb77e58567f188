using Kerbside.Engine.Objects;

namespace Kerbside.Game.Ads;

/// <summary>Holds the settings of a bonus box; kept across loads. A second one arriving later removes itself.</summary>
public sealed class ShowBoxTimer : Component
{
    public static ShowBoxTimer? instance;

    public Transform? box;
    public int interval;
    public bool areaRestrict = true;

    protected override void OnCreate()
    {
        if (instance != null && instance != this && instance.State != LifecycleState.Destroyed)
        {
            Object.Destroy();
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (instance == this && Object.Parent == null) Object.KeepAcrossLoads();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowBox() { }
}
