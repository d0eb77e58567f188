using Kerbside.Engine.Objects;

namespace Kerbside.Game.Services;

/// <summary>
/// Base of components of which one instance may live at a time: the first one created registers itself, later
/// ones remove their whole scene object when they are created.
/// </summary>
public abstract class StageSingleton<T> : Component where T : StageSingleton<T>
{
    /// <summary>The registered instance, or none.</summary>
    public static T? instance;

    public static T? Instance => instance;

    protected override void OnCreate()
    {
        if (instance != null && instance.State != LifecycleState.Destroyed)
        {
            Object.Destroy();
            return;
        }
        instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
