using System.Reflection;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Services;

namespace Kerbside.Game.Ads;

/// <summary>
/// The host activity on the desktop, which shows no adverts: interstitials write one log line; a rewarded video
/// plays a short stand-in panel with a progress bar and a cancel button, and when it ran to its end the host calls
/// <c>OnComplete</c> by name on the video manager's object, on the main thread. Other method names return quietly.
/// Every call is listed in <see cref="Requests"/>.
/// </summary>
public sealed class DesktopAdHost(GameEngine engine) : IHostActivity
{
    private readonly List<string> _requests = new();
    private RewardedVideoPanel? _playing;

    /// <summary>The method names called so far, in order.</summary>
    public IReadOnlyList<string> Requests => _requests;

    /// <summary>Seconds the stand-in video plays (real time).</summary>
    public float VideoSeconds { get; set; } = 3f;

    /// <summary>The stand-in video on screen, or none.</summary>
    public RewardedVideoPanel? Playing => _playing is { IsClosed: false } p ? p : null;

    public void CallMethod(string methodName)
    {
        _requests.Add(methodName);
        switch (methodName)
        {
            case AddADManager.Placement:
            case Add30AD.Placement:
                engine.Log.Write($"ads: interstitial \"{methodName}\" requested; the desktop shows none");
                break;
            case VideoManager.Placement:
                // A second request while one plays keeps the one on screen; its completion pays the newest callback.
                if (Playing == null) _playing = RewardedVideoPanel.Open(engine.Scenes.Active, VideoSeconds, Completed, Cancelled);
                break;
        }
    }

    private void Cancelled() => engine.Log.Write("ads: rewarded video cancelled; no reward");

    private void Completed()
    {
        engine.Log.Write("ads: rewarded video watched to the end");
        var target = engine.Scenes.KeptScene.FindByName(VideoManager.ObjectName) ?? engine.Scenes.Active.FindByName(VideoManager.ObjectName);
        if (target != null) CallByName(target, "OnComplete");
    }

    /// <summary>Calls a parameterless method by name on every component of an object that has one, as a host's message does.</summary>
    private static void CallByName(SceneObject target, string method)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            {
                var info = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (info == null) continue;
                info.Invoke(c, null);
                break;
            }
        }
    }
}
