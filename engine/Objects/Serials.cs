namespace Kerbside.Engine.Objects;

/// <summary>
/// Numbers that rise with every object and component made in this process. A scene built the same way twice gives
/// its parts the same relative order, which code that must not depend on memory addresses or hash codes sorts by.
/// </summary>
public static class Serials
{
    private static long _last;

    public static long Next() => Interlocked.Increment(ref _last);
}
