using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Scenes;

/// <summary>
/// Asks the processor to start loading what a step loop will soon touch, while it still works on the component
/// before: with hundreds of cars, each car's components, objects and transforms lie far apart in memory, and a loop
/// that waits for each in turn spends more time waiting than stepping. Only a hint: nothing is read through it, and
/// an object the collector has moved since is simply not found in the cache.
/// </summary>
public static class FetchAhead
{
    /// <summary>
    /// For a loop at <paramref name="index"/>: the component two on, and the object and transform of the next one
    /// (its component is on its way by then).
    /// </summary>
    internal static void Steps(List<Component> items, int index)
    {
        if (!Sse.IsSupported) return;
        int count = items.Count;
        if (index + 2 < count) Lines(items[index + 2], 2);
        if (index + 1 < count)
        {
            var next = items[index + 1];
            Lines(next.AttachedObject, 1);
            Lines(next.AttachedTransform, 2);
        }
    }

    /// <summary>The first <paramref name="lines"/> cache lines of an object.</summary>
    public static unsafe void Lines(object? o, int lines)
    {
        if (o == null || !Sse.IsSupported) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(at + 64 * i);
    }
}
