using System.Diagnostics;

namespace Shellstep.Platform.Frame;

/// <summary>
/// Opt-in finer timing of the frame for benchmarks: the time of each behaviour type's Update,
/// LateUpdate and FixedUpdate, of each routine type's steps, and of each module's frame calls,
/// summed over the frames it was on (<see cref="Engine.Profile"/>). Off, the frame pays one null
/// test per hook list and per routine step.
/// </summary>
public sealed class FrameProfile
{
    private readonly Dictionary<(string Part, Type Type), Entry> _entries = [];

    /// <summary>Frames counted since the last <see cref="Clear"/>.</summary>
    public int Frames { get; internal set; }

    private static readonly string[] HookParts = [nameof(HookKind.Update), nameof(HookKind.LateUpdate), nameof(HookKind.FixedUpdate)];

    internal void Add(HookKind hook, Type type, long ticks) => Add(HookParts[(int)hook], type, ticks);

    internal void Add(string part, Type type, long ticks)
    {
        if (!_entries.TryGetValue((part, type), out var e)) _entries[(part, type)] = e = new Entry();
        e.Ticks += ticks;
        e.Calls++;
    }

    public void Clear()
    {
        _entries.Clear();
        Frames = 0;
    }

    /// <summary>The entries, costliest first: part ("Update", "routine", "animate"...), type name, milliseconds per frame, calls per frame.</summary>
    public IReadOnlyList<(string Part, string Name, double MsPerFrame, double CallsPerFrame)> Rows()
    {
        int frames = Math.Max(1, Frames);
        return [.. _entries
            .Select(kv => (kv.Key.Part, Name(kv.Key.Type), FrameTimings.Ms(kv.Value.Ticks) / frames, kv.Value.Calls / (double)frames))
            .OrderByDescending(r => r.Item3)];
    }

    // A routine's type is its compiler-made class (Owner+<Name>d__7): show it as Owner.Name.
    private static string Name(Type t)
    {
        string n = t.Name;
        int open = n.IndexOf('<');
        if (open < 0 || t.DeclaringType == null) return n;
        int close = n.IndexOf('>', open);
        return t.DeclaringType.Name + "." + n[(open + 1)..close];
    }

    internal static long Now() => Stopwatch.GetTimestamp();

    private sealed class Entry
    {
        public long Ticks;
        public long Calls;
    }
}
