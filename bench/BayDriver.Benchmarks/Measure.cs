using System.Diagnostics;

namespace BayDriver.Benchmarks;

/// <summary>Interleaved timing: blocks of A and B in turn, so a drift of the machine's speed hits both alike.</summary>
internal static class Measure
{
    public readonly record struct Pair(double MedianA, double MedianB, double Ratio);

    /// <summary>Microseconds per call of each, medians over the blocks, and the median of the blockwise ratios.</summary>
    /// <remarks>
    /// Warms up until the compiler settles first, unless <paramref name="warm"/> is false (the code
    /// was warmed on copies of its own): then only one block of each is run ahead.
    /// </remarks>
    public static Pair Interleaved(Action a, Action b, int perBlock, int blocks, Action? betweenBlocks = null, bool warm = true)
    {
        void Round()
        {
            betweenBlocks?.Invoke();
            Time(a, perBlock);
            Time(b, perBlock);
        }
        if (warm) WarmUp(Round);
        else Round();
        var ta = new double[blocks];
        var tb = new double[blocks];
        var ratio = new double[blocks];
        for (int i = 0; i < blocks; i++)
        {
            betweenBlocks?.Invoke();
            ta[i] = Time(a, perBlock);
            tb[i] = Time(b, perBlock);
            ratio[i] = ta[i] / tb[i];
        }
        return new Pair(Median(ta), Median(tb), Median(ratio));
    }

    /// <summary>
    /// Runs <paramref name="round"/> until the tiered compiler has settled: no method compiled for
    /// half a second (past the call counting, the instrumented tier and the background promotion
    /// to optimised code, which takes the best part of two seconds for a level's code), so the
    /// figures are the steady state's and not those of code still on its first tiers. Returns the
    /// milliseconds it took (at most ten seconds).
    /// </summary>
    public static double WarmUp(Action round)
    {
        long start = Stopwatch.GetTimestamp();
        long quietSince = start;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (true)
        {
            round();
            long now = Stopwatch.GetTimestamp();
            long count = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (count != compiled)
            {
                compiled = count;
                quietSince = now;
            }
            double total = Stopwatch.GetElapsedTime(start, now).TotalMilliseconds;
            if (total >= 400 && Stopwatch.GetElapsedTime(quietSince, now).TotalMilliseconds >= 500) return total;
            if (total >= 10_000) return total;
        }
    }

    public static double Time(Action a, int count)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++) a();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / count;
    }

    public static double Median(double[] values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    public static long Bytes(Action a, int count)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) a();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / count;
    }
}
