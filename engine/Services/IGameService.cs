namespace Kerbside.Engine.Services;

/// <summary>The platform's game service: a signed-in player and achievement progress.</summary>
public interface IGameService
{
    bool IsSignedIn { get; }

    /// <summary>Reports progress (0 to 100 percent) towards an achievement; <paramref name="done"/> gets whether it was recorded.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> done);
}
