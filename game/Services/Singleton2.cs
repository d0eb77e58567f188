namespace Kerbside.Game.Services;

/// <summary>Base of plain objects of which one instance exists per run, made on first use with the parameterless constructor.</summary>
public abstract class Singleton2<T> where T : Singleton2<T>
{
    private static T? instance;

    // The game uses it from the main thread only; tests run several engines side by side, so the first made wins.
    public static T Instance => instance ?? Interlocked.CompareExchange(ref instance, (T)Activator.CreateInstance(typeof(T), nonPublic: true)!, null) ?? instance!;

    /// <summary>Drops the instance, so the next use makes a fresh one (a new engine in the same process).</summary>
    protected static void Forget() => instance = null;
}
