namespace Shellstep.Platform.Tests;

/// <summary>
/// Checks that work allocates nothing in steady state. A real per-call allocation shows in every
/// round; a one-time lazy initialisation elsewhere in the runtime shows in one round at most.
/// </summary>
internal static class AllocationAssert
{
    public static void NoneInSteadyState(Action round, int rounds = 3)
    {
        var seen = new long[rounds];
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            seen[r] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(seen.Contains(0L), $"allocated in every round: {string.Join(", ", seen)} bytes");
    }
}
