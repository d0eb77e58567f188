namespace Kerbside.Game.Services;

/// <summary>Base of plain objects of which one instance exists per run, made on first use with the parameterless constructor.</summary>
public abstract class Singleton2<T> where T : Singleton2<T>
{
    private static T? instance;

    public static T Instance => instance ??= (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;

    /// <summary>Drops the instance, so the next use makes a fresh one (a new engine in the same process).</summary>
    protected static void Forget() => instance = null;
}
