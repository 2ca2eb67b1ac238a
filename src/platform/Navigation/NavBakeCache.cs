namespace Shellstep.Platform.Navigation;

/// <summary>
/// Baked meshes by the exact geometry and settings they came from, for the whole process: a world
/// copied in again (a scene reload, the next run) finds its mesh here instead of baking it in its
/// first frame, and a bake asked for ahead (<see cref="BakeAhead"/>) runs on a worker thread while
/// the scene is still on its menus. A bake is a pure function of its input, so a mesh from here is
/// the one an in-frame bake would have made, and runs stay repeatable.
/// </summary>
internal static class NavBakeCache
{
    private const int Capacity = 8;

    private sealed class Entry
    {
        public required NavGeometry Geometry;
        public required int Hash;
        public required NavMeshBuildSettings Settings;
        public required Task<NavMeshData> Bake;
    }

    private static readonly List<Entry> Entries = [];
    private static readonly Lock Gate = new();

    /// <summary>Lookups answered from the cache, and bakes made in the calling thread because nothing matched.</summary>
    public static int Hits { get; private set; }

    public static int Misses { get; private set; }

    /// <summary>Bakes ahead still held back, waiting for their start.</summary>
    internal static int HeldBack
    {
        get { lock (Gate) return Entries.Count(e => e.Bake.Status == TaskStatus.Created && e.Bake != _draining && !Waiting.Contains(e.Bake)); }
    }

    /// <summary>The mesh for <paramref name="geometry"/>: a finished or running bake of the same input
    /// (waited for), else one baked now. Bad settings throw as <see cref="NavMeshBuilder.Build"/> does.</summary>
    public static NavMeshData Get(NavGeometry geometry, NavMeshBuildSettings settings)
    {
        settings.Validate();
        int hash = geometry.ContentHash();
        Task<NavMeshData>? found;
        lock (Gate) found = Find(geometry, hash, settings)?.Bake;
        if (found != null)
        {
            StartOnce(found);
            try
            {
                var data = found.GetAwaiter().GetResult();
                Hits++;
                return data;
            }
            catch (Exception) when (!found.IsCompletedSuccessfully)
            {
                // A failed bake ahead: bake here and report what happens here.
            }
        }
        Misses++;
        var baked = NavMeshBuilder.Build(geometry, settings);
        Add(geometry.Snapshot(), hash, Copy(settings), Task.FromResult(baked));
        return baked;
    }

    /// <summary>Bakes <paramref name="geometry"/> on a worker thread unless it is baked or baking
    /// already: at once, or once <paramref name="startAfter"/> has finished, or when <see cref="Get"/>
    /// asks for it, whichever comes first.</summary>
    public static void BakeAhead(NavGeometry geometry, NavMeshBuildSettings settings, Task? startAfter = null)
    {
        settings.Validate();
        int hash = geometry.ContentHash();
        Task<NavMeshData> bake;
        lock (Gate)
        {
            if (Find(geometry, hash, settings) != null) return;
            var snapshot = geometry.Snapshot();
            var s = Copy(settings);
            bake = new Task<NavMeshData>(() => NavMeshBuilder.Build(snapshot, s));
            Add(snapshot, hash, s, bake);
        }
        if (startAfter == null) Queue(bake);
        else startAfter.ContinueWith(_ => Queue(bake), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // Bakes ahead run one after another on one worker: a bake's scratch grids are megabytes of large
    // arrays kept per thread, and bakes side by side on several threads would each allocate their own
    // (tens of megabytes at once, collections of the whole heap set off in the middle of play).
    private static readonly Queue<Task<NavMeshData>> Waiting = new();
    private static bool _drainRuns;
    private static Task<NavMeshData>? _draining; // taken from the queue, about to run

    /// <summary>Bytes of bake buffers the worker let go of when its queue last ran dry.</summary>
    internal static long ReleasedScratchBytes { get; private set; }

    private static void Queue(Task<NavMeshData> bake)
    {
        lock (Gate)
        {
            Waiting.Enqueue(bake);
            if (_drainRuns) return;
            _drainRuns = true;
        }
        Task.Run(Drain);
    }

    private static void Drain()
    {
        while (true)
        {
            Task<NavMeshData> next;
            lock (Gate)
            {
                if (!Waiting.TryDequeue(out next!))
                {
                    _drainRuns = false;
                    _draining = null;
                    // The worker is a pool thread that goes on to other work: its bake buffers
                    // would stay alive with it, unused, for the rest of the process.
                    ReleasedScratchBytes = NavMeshBuilder.ScratchBytes;
                    NavMeshBuilder.ReleaseScratch();
                    return;
                }
                _draining = next;
            }
            if (next.Status != TaskStatus.Created) continue; // started by a lookup that could not wait
            try { next.RunSynchronously(TaskScheduler.Default); }
            catch (InvalidOperationException) { } // a lookup started it a moment ago
        }
    }

    /// <summary>Starts a bake held back, unless it is running or done already.</summary>
    private static void StartOnce(Task bake)
    {
        if (bake.Status != TaskStatus.Created) return;
        try { bake.Start(TaskScheduler.Default); }
        catch (InvalidOperationException) { } // another thread started it a moment ago
    }

    /// <summary>The meshes whose bakes have finished, oldest first.</summary>
    internal static List<NavMeshData> Finished()
    {
        lock (Gate) return Entries.Where(e => e.Bake.IsCompletedSuccessfully).Select(e => e.Bake.Result).ToList();
    }

    /// <summary>Forgets every mesh (tests that count bakes).</summary>
    public static void Clear()
    {
        lock (Gate) Entries.Clear();
        Hits = 0;
        Misses = 0;
    }

    private static Entry? Find(NavGeometry geometry, int hash, NavMeshBuildSettings settings)
    {
        foreach (var e in Entries)
            if (e.Hash == hash && Same(e.Settings, settings) && e.Geometry.SameAs(geometry)) return e;
        return null;
    }

    private static void Add(NavGeometry geometry, int hash, NavMeshBuildSettings settings, Task<NavMeshData> bake)
    {
        lock (Gate)
        {
            if (Entries.Count >= Capacity) Entries.RemoveAt(0);
            Entries.Add(new Entry { Geometry = geometry, Hash = hash, Settings = settings, Bake = bake });
        }
    }

    private static bool Same(NavMeshBuildSettings a, NavMeshBuildSettings b)
        => a.agentRadius == b.agentRadius && a.agentHeight == b.agentHeight && a.maxSlope == b.maxSlope
           && a.stepHeight == b.stepHeight && a.cellSize == b.cellSize && a.cellHeight == b.cellHeight;

    private static NavMeshBuildSettings Copy(NavMeshBuildSettings s) => new()
    {
        agentRadius = s.agentRadius, agentHeight = s.agentHeight, maxSlope = s.maxSlope,
        stepHeight = s.stepHeight, cellSize = s.cellSize, cellHeight = s.cellHeight,
    };
}
