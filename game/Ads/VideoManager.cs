using Kerbside.Engine.Objects;

namespace Kerbside.Game.Ads;

/// <summary>
/// Rewarded videos: a request keeps its callback, and the host's completion call runs it. The callback stays, so
/// every completion the host reports pays again. The first video manager of a run is kept across scene loads.
/// </summary>
public sealed class VideoManager : Component
{
    /// <summary>The scene object the host calls <c>OnComplete</c> on.</summary>
    public const string ObjectName = "VideoManager";

    public const string Placement = "WatchVideo";

    /// <summary>The registered video manager.</summary>
    public static VideoManager? instance;

    private Action? _currentCallback;

    /// <summary>The registered video manager; one belonging to no scene object when none is registered.</summary>
    public static VideoManager Instance => instance ??= new VideoManager();

    /// <summary>Requests a rewarded video; <paramref name="callback"/> runs when the host reports it watched. Returns at once.</summary>
    public void WatchVideo(Action callback)
    {
        _currentCallback = callback;
        OpenAD.Instance.ADVideo(Placement, OnComplete, 0);
    }

    // Called by the host activity, by name, when a video earned its reward.
    private void OnComplete() => _currentCallback?.Invoke();

    protected override void Start()
    {
        if (instance == null || instance.State == LifecycleState.Destroyed)
        {
            instance = this;
            Object.KeepAcrossLoads();
        }
        else if (instance != this)
        {
            Object.Destroy();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
