using System.Diagnostics;
using System.Runtime;

namespace Kerbside.Bench;

/// <summary>Timing and allocation helpers shared by the suites; results print as "name: value" lines.</summary>
public static class Measure
{
    /// <summary>Quiet spans in a row (no method compiled or recompiled) after which the code counts as settled.</summary>
    private const int QuietSpans = 2;

    /// <summary>A span outlasts the runtime's delay before it promotes hot methods, so a promotion would show in it.</summary>
    private static readonly TimeSpan Span = TimeSpan.FromMilliseconds(350);

    private static readonly TimeSpan MostWarmUp = TimeSpan.FromSeconds(30);

    public static void Print(string name, double value) =>
        Console.WriteLine($"{name}: {value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}");

    /// <summary>A bytes figure: printed to the byte over a million frames, so that a small allocation is not rounded to 0.</summary>
    public static void PrintBytes(string name, double value) =>
        Console.WriteLine($"{name}: {value.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture)}");

    /// <summary>
    /// Calls the action at least <paramref name="calls"/> times, then on until the just-in-time compiler has had
    /// nothing to do for two spans in a row: the hot methods have left the first, unoptimised tier (and been
    /// recompiled with what the runtime learnt about them), so what is timed next is the code a long session runs.
    /// </summary>
    public static void WarmUp(Action action, int calls = 50)
    {
        for (int i = 0; i < calls; i++) action();
        var total = Stopwatch.StartNew();
        int quiet = 0;
        while (quiet < QuietSpans && total.Elapsed < MostWarmUp)
        {
            long compiled = JitInfo.GetCompiledMethodCount();
            var span = Stopwatch.StartNew();
            int n = 0;
            while (span.Elapsed < Span || n < 10) { action(); n++; }
            quiet = JitInfo.GetCompiledMethodCount() == compiled ? quiet + 1 : 0;
        }
    }

    /// <summary>Mean microseconds per call of an action repeated n times, once warm.</summary>
    public static double MicrosPerCall(Action action, int n, int warmup = 50)
    {
        WarmUp(action, warmup);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) action();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / n;
    }

    /// <summary>Bytes allocated on this thread per call, once warm.</summary>
    public static double BytesPerCall(Action action, int n, int warmup = 50)
    {
        WarmUp(action, warmup);
        return BytesOver(action, n);
    }

    /// <summary>Bytes allocated on this thread per call over n calls of an action already warm.</summary>
    public static double BytesOver(Action action, int n)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
    }

    /// <summary>
    /// Median microseconds per call of each action, timed in interleaved blocks of <paramref name="perBlock"/> calls
    /// so load from elsewhere on the machine falls on all of them alike. Warm the actions first.
    /// </summary>
    public static double[] Interleaved(int blocks, int perBlock, params Action[] actions)
    {
        var samples = new double[actions.Length][];
        for (int a = 0; a < actions.Length; a++) samples[a] = new double[blocks];
        var sw = new Stopwatch();
        for (int b = 0; b < blocks; b++)
        {
            for (int a = 0; a < actions.Length; a++)
            {
                var action = actions[a];
                sw.Restart();
                for (int i = 0; i < perBlock; i++) action();
                samples[a][b] = sw.Elapsed.TotalMilliseconds * 1000.0 / perBlock;
            }
        }
        var medians = new double[actions.Length];
        for (int a = 0; a < actions.Length; a++)
        {
            Array.Sort(samples[a]);
            medians[a] = samples[a][blocks / 2];
        }
        return medians;
    }
}
