using System.Diagnostics;

namespace Kerbside.Bench;

/// <summary>Timing and allocation helpers shared by the suites; results print as "name: value" lines.</summary>
public static class Measure
{
    public static void Print(string name, double value) =>
        Console.WriteLine($"{name}: {value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}");

    /// <summary>Mean microseconds per call of an action repeated n times, after a warm-up.</summary>
    public static double MicrosPerCall(Action action, int n, int warmup = 50)
    {
        for (int i = 0; i < warmup; i++) action();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) action();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / n;
    }

    /// <summary>Bytes allocated on this thread per call, once warm.</summary>
    public static double BytesPerCall(Action action, int n, int warmup = 50)
    {
        for (int i = 0; i < warmup; i++) action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
    }
}
