using System.Diagnostics;
using System.Globalization;

namespace Shellstep.Bench;

/// <summary>Prints figures as "name value unit", one per line, and offers the timing helpers.</summary>
public sealed class BenchReport
{
    private readonly List<(string Name, double Value, string Unit)> _figures = [];

    public IReadOnlyList<(string Name, double Value, string Unit)> Figures => _figures;

    public void Figure(string name, double value, string unit)
    {
        _figures.Add((name, value, unit));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}"));
    }

    /// <summary>Median wall time of <paramref name="action"/> in microseconds, after a warm-up.</summary>
    public static double MedianMicroseconds(Action action, int iterations, int warmup = 20)
    {
        for (int i = 0; i < warmup; i++) action();
        var samples = new double[iterations];
        for (int i = 0; i < iterations; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(samples);
        return samples[iterations / 2];
    }

    /// <summary>Managed bytes allocated on this thread per call, averaged over <paramref name="iterations"/>.</summary>
    public static double AllocatedBytesPerCall(Action action, int iterations, int warmup = 20)
    {
        for (int i = 0; i < warmup; i++) action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++) action();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (after - before) / (double)iterations;
    }
}
