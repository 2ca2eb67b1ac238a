namespace Shellstep.Platform.Rendering;

/// <summary>
/// Particle stores of systems that are gone, kept for the next system that needs one of the same
/// length: effects copied for a hit and destroyed a second later take over the stores of earlier
/// ones instead of growing new ones. A store handed out may hold old particles past the count its
/// system keeps; every particle is written in full when it is spawned. Each thread keeps its own
/// (systems live and die on the main thread; one built elsewhere draws on that thread's), so no
/// lock is taken for every effect that comes and goes.
/// </summary>
internal static class ParticleStores
{
    // Enough for the effects alive at once in a heavy fight (a hit effect a frame for a second at
    // 200 soldiers is some 150); beyond it stores go to the collector.
    private const int KeptPerLength = 256;

    [ThreadStatic] private static Dictionary<int, Stack<Particle[]>>? _free;

    public static Particle[] Take(int length)
    {
        if (length <= 0) return [];
        if (_free != null && _free.TryGetValue(length, out var stack) && stack.Count > 0) return stack.Pop();
        return new Particle[length];
    }

    public static void Give(Particle[] store)
    {
        if (store.Length == 0) return;
        var free = _free ??= [];
        if (!free.TryGetValue(store.Length, out var stack)) free[store.Length] = stack = new Stack<Particle[]>();
        if (stack.Count < KeptPerLength) stack.Push(store);
    }
}
