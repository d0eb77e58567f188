using Kerbside.Engine.Assets;
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Services;

/// <summary>
/// Named resources loaded once each: a path's first lookup loads it through the engine, later lookups return what
/// was found then, also when nothing was (a missing resource is not looked up again).
/// </summary>
public sealed class AssetsManager : Singleton2<AssetsManager>
{
    public readonly Dictionary<string, object?> assetsCache = new(StringComparer.Ordinal);

    private ResourceRegistry? _resources;

    private AssetsManager() { }

    /// <summary>The engine's log, for the services that read resources; none before <see cref="Use"/>.</summary>
    public Log? Log { get; private set; }

    /// <summary>
    /// Takes resources from an engine. Another engine (a new run in the same process) starts the cache and the
    /// text table built from it afresh.
    /// </summary>
    public void Use(GameEngine engine)
    {
        lock (assetsCache)
        {
            if (ReferenceEquals(_resources, engine.Resources)) return;
            _resources = engine.Resources;
            Log = engine.Log;
            assetsCache.Clear();
        }
        JsonDataManager.Rebuild();
    }

    public object? GetAsset(string path)
    {
        // The game calls it from the main thread; the lock only keeps engines that tests run side by side apart.
        lock (assetsCache)
        {
            if (assetsCache.TryGetValue(path, out var cached)) return cached;
            var loaded = _resources?.Load(path);
            assetsCache[path] = loaded;
            return loaded;
        }
    }
}
