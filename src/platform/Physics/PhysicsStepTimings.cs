using System.Diagnostics;
using Jitter2;

namespace Shellstep.Platform.Physics;

/// <summary>Sums over the physics steps: ticks per section and counts per step.</summary>
internal struct PhysicsStepTimings
{
    public int Steps;
    public long Flush, Push, Solve, Pull, Detect, Deliver;
    public long Bodies, ActiveBodies, Contacts, Pairs;
    // Bodies whose transform moved or turned them before a step.
    public long Moved, Turned, Refiled;
    // Jitter2's own stages of its step, milliseconds summed (indexed by World.Timings).
    public double[]? Stages;

    public void Reset() => this = default;

    /// <summary>Mean milliseconds per step of each section and the mean counts, as one line.</summary>
    public readonly string Describe()
    {
        double n = Math.Max(1, Steps);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / n;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"flush {Ms(Flush):0.###} push {Ms(Push):0.###} solve {Ms(Solve):0.###} pull {Ms(Pull):0.###} detect {Ms(Detect):0.###} deliver {Ms(Deliver):0.###} ms per step; {Bodies / n:0} bodies ({Moved / n:0} moved, {Turned / n:0} turned by their transforms, {Refiled / n:0} shapes re-filed), {ActiveBodies / n:0} awake, {Contacts / n:0} contacts, {Pairs / n:0} pairs ({Steps} steps); solver stages {StageLine(n)}");
    }

    private readonly string StageLine(double n)
    {
        if (Stages == null) return "-";
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < Stages.Length && i < (int)World.Timings.Last; i++)
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"{(World.Timings)i} {Stages[i] / n:0.###} ");
        return sb.ToString().TrimEnd();
    }
}
