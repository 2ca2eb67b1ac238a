namespace Shellstep.Platform.Storage;

/// <summary>
/// An immutable copy of the store's contents, handed from the main thread to the writer thread.
/// Entries are sorted by key (ordinal) so the file is stable from one save to the next.
/// </summary>
internal sealed class PrefsSnapshot(KeyValuePair<string, int>[] ints, KeyValuePair<string, float>[] floats, long version,
    IReadOnlyList<KeyValuePair<string, string>>? extras = null)
{
    public KeyValuePair<string, int>[] Ints { get; } = ints;
    public KeyValuePair<string, float>[] Floats { get; } = floats;
    public long Version { get; } = version;

    /// <summary>Top-level members the store does not know, as read (name, raw JSON).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Extras { get; } = extras ?? [];

    private static int _prepared;

    /// <summary>
    /// Takes snapshots of throwaway values on a worker thread, once per process: the first
    /// snapshot of a run (the end of its first frames, which change progress) otherwise compiles
    /// and loads the library code that copies and sorts the pairs (2–6 ms in that frame). A few
    /// pairs and many: the library sorts more than 16 pairs another way, which the store first
    /// needs in play, once progress has that many keys (1–2 ms in that frame).
    /// </summary>
    public static void PrepareAhead()
    {
        if (Interlocked.Exchange(ref _prepared, 1) != 0) return;
        Task.Run(static () =>
        {
            Capture(new() { ["b"] = 2, ["a"] = 1 }, new() { ["b"] = 2f, ["a"] = 1f }, 0, [new("a", "b")]);
            var ints = new Dictionary<string, int>();
            var floats = new Dictionary<string, float>();
            // Keys out of order, so that every part of the sort runs.
            for (int i = 0; i < 64; i++)
            {
                ints["k" + (i * 37 % 64)] = i;
                floats["k" + (i * 37 % 64)] = i;
            }
            Capture(ints, floats, 0);
        });
    }

    public static PrefsSnapshot Capture(Dictionary<string, int> ints, Dictionary<string, float> floats, long version,
        IReadOnlyList<KeyValuePair<string, string>>? extras = null)
    {
        var i = ints.ToArray();
        var f = floats.ToArray();
        Array.Sort(i, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        Array.Sort(f, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return new PrefsSnapshot(i, f, version, extras);
    }
}
