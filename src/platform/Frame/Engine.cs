using System.Diagnostics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Scenes;

namespace Shellstep.Platform.Frame;

/// <summary>
/// The running engine: the active scene, the frame loop and its subsystems. One engine runs at a
/// time (<see cref="Current"/>); static game state outlives scene loads but not a new engine.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? _current;
    private readonly List<EngineModule> _modules = [];
    private readonly Dictionary<Type, EngineModule> _moduleByType = [];
    private double _physicsAccumulator;
    private double _lastClock;
    private Scene _activeScene;
    private bool _disposed;

    public Engine(IClock? clock = null)
    {
        Clock = clock ?? new SteppedClock();
        _lastClock = Clock.Now;
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler();
        Invokes = new InvokeScheduler();
        Destroyer = new Destroyer(this);
        Scenes = new SceneRegistry(this);
        Input = new InputState();
        Time.Reset();
        _current = this;
        _activeScene = new Scene("", -1);
    }

    public static Engine? Current => _current;

    internal static Engine Require() => _current ?? throw new InvalidOperationException("no engine is running");

    public IClock Clock { get; }

    public SceneRegistry Scenes { get; }

    public InputState Input { get; }

    public Scene ActiveScene => _activeScene;

    /// <summary>Where a new live object goes: the scene being built, while one is, else the active scene.</summary>
    internal Scene SceneForNewObjects => Scenes.Building ?? _activeScene;

    /// <summary>
    /// When set, a scene whose builder comes in parts (<see cref="SceneDefinition.BuildSteps"/>) is
    /// built one part per frame before it replaces the active scene, so no frame carries the whole
    /// build. A background load (<see cref="SceneManager.LoadSceneAsync(int)"/>) builds its parts in
    /// the frames of the scene that asked for it (a loading screen keeps running and drawing). A
    /// load asked for with <see cref="SceneManager.LoadScene(string)"/> builds them in frames in
    /// which the scene being left stands still: nothing is stepped, game time and the frame count
    /// do not move, and the view keeps drawing it as it was; the new scene then starts on the frame
    /// count it would have started on at once. Hosts set it; tests that step frame by frame and
    /// expect a load on the next frame leave it off.
    /// </summary>
    public bool BuildScenesAcrossFrames { get; set; }
    /// <summary>Physics steps at most per frame; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Frames per second the host aims for; -1 for as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// When set, the engine collects the young objects itself, in pieces, at the start of frames
    /// (<see cref="FrameTimings.Collect"/>): after each scene load (not on the load's own frame),
    /// once a build in parts is done or the scene it replaces is gone, and whenever
    /// <see cref="CollectPieceBytes"/> were allocated since the last collection. A load leaves
    /// megabytes of new, long-lived objects in the youngest generation; left there, the first
    /// collection the runtime triggers copies them all in one frame. Collected a piece at a time,
    /// each collection copies one piece, and those of play find little left. Hosts set it; tests
    /// leave it off (their scenes are small and many).
    /// </summary>
    public bool CollectAfterLoad { get; set; }

    /// <summary>
    /// With <see cref="CollectAfterLoad"/>: once this many bytes were allocated (by any thread) since
    /// the last collection, the next frame begins with one (a build in parts stops its slice of a
    /// standing frame there, so the collection has a standing frame of its own). A collection costs
    /// what it finds alive, so this bounds what any one collection can find new. The collections are
    /// of both young generations, so each also moves the piece before on to the oldest one, where
    /// the collections of young objects do not look.
    /// </summary>
    public long CollectPieceBytes { get; set; } = 512 * 1024;

    private bool _collectRequested;

    // Bytes allocated by every thread when the last collection was seen, and the collection count then.
    private long _allocatedAtCollection = GC.GetTotalAllocatedBytes();
    private int _collectionsSeen = GC.CollectionCount(0);

    /// <summary>Bytes allocated since the last collection (the runtime's or the engine's own).</summary>
    private long AllocatedSinceCollection()
    {
        long now = GC.GetTotalAllocatedBytes();
        int count = GC.CollectionCount(0);
        if (count != _collectionsSeen)
        {
            // The runtime collected since: what it left young is not known, only what came after.
            _collectionsSeen = count;
            _allocatedAtCollection = now;
        }
        return now - _allocatedAtCollection;
    }

    /// <summary>A collection is due: the next frame (or standing frame) begins with it.</summary>
    internal bool CollectionDue => CollectAfterLoad && Due(AllocatedSinceCollection());

    private bool Due(long since) =>
        since >= CollectPieceBytes
        || _collectRequested
        // The middle generation holds a big piece: moved on once a frame brought little new.
        || _promoteDue && since < CollectPieceBytes / 4;

    /// <summary>Asks for a collection at the start of the next frame (a build done, a scene torn down).</summary>
    internal void RequestCollection() => _collectRequested = CollectAfterLoad;

    /// <summary>Runs the collection that is due, if one is, timed in this frame's <see cref="FrameTimings.Collect"/>.</summary>
    internal bool CollectIfDue()
    {
        if (!CollectAfterLoad) return false;
        long since = AllocatedSinceCollection();
        if (!Due(since)) return false;
        long t0 = Stopwatch.GetTimestamp();
        // Both young generations, so that the middle one only ever holds the last piece. But a
        // big middle one (a lump that came in one frame, collected alone) is not copied together
        // with the next piece: the youngest alone then, and the middle one on a frame that brings
        // little new (all alive, it is then moved on in place, at little cost). A background
        // collection of the oldest generation moves nothing into the middle one, so the size is
        // that after the last blocking collection.
        var young = GC.GetGCMemoryInfo(GCKind.Ephemeral);
        var full = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        long middle = (full.Index > young.Index ? full : young).GenerationInfo[1].SizeAfterBytes;
        bool quiet = since < CollectPieceBytes / 4;
        bool both = quiet || middle < CollectPieceBytes / 4 || middle < 2 * CollectPieceBytes && since < 2 * CollectPieceBytes;
        CollectYoung(both ? 1 : 0);
        _collectTicks += Stopwatch.GetTimestamp() - t0;
        return true;
    }

    // The middle generation holds a big piece, to be moved on by a later frame's collection.
    private bool _promoteDue;

    private void CollectYoung(int generation = 1)
    {
        _collectRequested = false;
        _promoteDue = generation == 0;
        // Not blocking: a collection the runtime widens to the oldest generation then runs in the
        // background instead of holding this thread until it is done (10-20 ms); the young
        // generations are collected at once either way.
        GC.Collect(generation, GCCollectionMode.Forced, blocking: false);
        _collectionsSeen = GC.CollectionCount(0);
        _allocatedAtCollection = GC.GetTotalAllocatedBytes();
    }

    /// <summary>
    /// With <see cref="CollectAfterLoad"/>, before the first frame: what the program built to start
    /// (templates, the start scene) is moved to the oldest generation, so that no collection in a
    /// frame copies it. Hosts call it once, after the start scene is loaded.
    /// </summary>
    public void CollectStartup()
    {
        if (!CollectAfterLoad) return;
        // Two blocking collections of the whole heap (the first moves the youngest generation to the
        // middle one, the second the middle one to the oldest). Collections of the young ones would
        // do it for less, but the runtime widens them to a background one of the oldest when the
        // start's large arrays have spent that one's budget, and that moves nothing on.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        _promoteDue = false;
        _collectRequested = false;
        _collectionsSeen = GC.CollectionCount(0);
        _allocatedAtCollection = GC.GetTotalAllocatedBytes();
    }

    // The collections of this frame, counted in its FrameTimings.Collect.
    private long _collectTicks;

    /// <summary>Drawing, called at step 8 by a windowed host.</summary>
    public Action? Render { get; set; }

    /// <summary>Called at the very end of a frame (the store's end-of-frame snapshot).</summary>
    public event Action? FrameEnded;

    /// <summary>Called before a scene is torn down (the store hands its latest state to its writer here).</summary>
    public event Action? SceneUnloading;

    /// <summary>Called once a new scene is built, before any of its Start calls (the store waits
    /// here until what it handed over at the unload is on disk).</summary>
    public event Action? SceneLoaded;

    private readonly List<Func<TimeSpan, bool>> _switchWaits = [];

    /// <summary>
    /// Something a scene switched in over standing frames (<see cref="BuildScenesAcrossFrames"/>)
    /// waits for once it is awake and before its first frame, in standing frames that draw nothing:
    /// <paramref name="wait"/> is given how long it may block now and answers true once there is
    /// nothing left to wait for (the store: what it handed over at the unload is on disk). What
    /// <see cref="SceneLoaded"/> would have waited for is then there, so the new scene's first
    /// frame does not wait for the disk.
    /// </summary>
    public void AddSwitchWait(Func<TimeSpan, bool> wait) => _switchWaits.Add(wait);

    /// <summary>Templates copied ahead of the frame that puts them in (<see cref="Core.CopiesAhead"/>).</summary>
    public CopiesAhead CopiesAhead { get; } = new();

    private bool _copiedForSwitch;

    // Copies ahead in a frame of play: only in the part of a short frame that is left.
    private static readonly long CopyAheadFrameTicks = SliceClock.Ticks(2.0);
    private static readonly long CopyAheadMaxTicks = SliceClock.Ticks(1.0);

    /// <summary>Some of the copies asked for ahead, in what is left of a frame that was short so far.</summary>
    private void CopyAheadInSpareTime(long frameStart)
    {
        if (!CopiesAhead.Pending) return;
        long spent = Stopwatch.GetTimestamp() - frameStart;
        if (spent >= CopyAheadFrameTicks) return;
        long t0 = FrameProfile.Now();
        var slice = default(SliceClock);
        slice.Start(Math.Min(CopyAheadMaxTicks, CopyAheadFrameTicks - spent));
        CopiesAhead.WorkSome(ref slice);
        _profile?.Add("copies ahead", typeof(CopiesAhead), FrameProfile.Now() - t0);
    }

    /// <summary>True once every switch wait is over; waits at most <paramref name="slice"/> in all.
    /// Copies asked for ahead by the scene as it woke are made first: its first frame may want them.</summary>
    internal bool SwitchWaitsOver(TimeSpan slice)
    {
        if (CopiesAhead.Pending)
        {
            // Each slice of copies in a standing frame of its own, and what it made, when that is a
            // piece to collect, collected in the next one.
            if (CollectIfDue()) return false;
            long t0 = FrameProfile.Now();
            var copies = default(SliceClock);
            copies.Start(SliceClock.Ticks(slice.TotalMilliseconds));
            CopiesAhead.WorkSome(ref copies);
            _profile?.Add("copies ahead", typeof(CopiesAhead), FrameProfile.Now() - t0);
            _copiedForSwitch = true;
            return false;
        }
        if (_copiedForSwitch)
        {
            _copiedForSwitch = false;
            if (CollectIfDue()) return false;
        }
        var end = DateTime.UtcNow + slice;
        foreach (var wait in _switchWaits)
        {
            var left = end - DateTime.UtcNow;
            if (!wait(left > TimeSpan.Zero ? left : TimeSpan.Zero)) return false;
        }
        return true;
    }

    internal Lifecycle Lifecycle { get; }
    internal CoroutineScheduler Coroutines { get; }
    internal InvokeScheduler Invokes { get; }
    internal Destroyer Destroyer { get; }

    public IReadOnlyList<EngineModule> Modules => _modules;

    /// <summary>When set, the frame's time is also summed per behaviour type, routine type and module (benchmarks).</summary>
    public FrameProfile? Profile
    {
        get => _profile;
        set
        {
            _profile = value;
            Coroutines.Profile = value;
        }
    }

    private FrameProfile? _profile;

    /// <summary>One frame call of every module, each timed under <paramref name="part"/> when a profile is on.
    /// The calls are static lambdas, so passing them allocates nothing.</summary>
    private void RunModules(string part, float dt, Action<EngineModule, float> call)
    {
        foreach (var m in _modules)
        {
            long m0 = _profile != null ? Stopwatch.GetTimestamp() : 0;
            call(m, dt);
            _profile?.Add(part, m.GetType(), Stopwatch.GetTimestamp() - m0);
        }
    }

    /// <summary>Where the time of the last finished frame went.</summary>
    public FrameTimings LastFrame { get; private set; }

    /// <summary>The last frame was one in which the game stood still while a scene was built or
    /// switched in (<see cref="BuildScenesAcrossFrames"/>): no game time passed and the frame count
    /// did not move; <see cref="LastFrame"/> has its cost under Load (and Render when it drew).</summary>
    public bool LastFrameStood { get; private set; }

    // ---- modules ----------------------------------------------------------------------------

    /// <summary>The module of this type, created and plugged in on first use.</summary>
    public T GetModule<T>() where T : EngineModule, new()
    {
        if (_moduleByType.TryGetValue(typeof(T), out var m)) return (T)m;
        var created = new T { Engine = this };
        AddModule(created);
        return created;
    }

    public T? FindModule<T>() where T : EngineModule
        => _moduleByType.TryGetValue(typeof(T), out var m) ? (T)m : null;

    public void AddModule(EngineModule module)
    {
        module.Engine = this;
        _moduleByType[module.GetType()] = module;
        _modules.Add(module);
        _modules.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Real time that passed since the last frame is not counted toward the next one (the
    /// host was paused): the next frame on a real clock takes its usual length, not the pause's.</summary>
    public void SkipRealTime() => _lastClock = Clock.Now;

    /// <summary>Runs one frame. The frame time comes from the clock, or from <paramref name="frameTime"/>
    /// (which also advances a <see cref="SteppedClock"/>).</summary>
    public void Frame(double? frameTime = null)
    {
        long frameStart = Stopwatch.GetTimestamp();
        var timings = default(FrameTimings);
        if (_current != this) _current = this;
        if (Scenes.StepStandingBuild(out bool draw))
        {
            StandingFrame(frameStart, draw);
            return;
        }
        double real;
        if (frameTime.HasValue)
        {
            if (Clock is SteppedClock sc) sc.Advance(frameTime.Value);
            real = frameTime.Value;
            _lastClock = Clock.Now;
        }
        else
        {
            double now = Clock.Now;
            real = now - _lastClock;
            _lastClock = now;
        }
        if (!double.IsFinite(real) || real < 0) real = 0;

        // 1. a load asked for in the previous frame, or a collection (after the last load, of a piece)
        long t0 = Stopwatch.GetTimestamp();
        if (Scenes.ProcessPending())
        {
            timings.Load = Stopwatch.GetTimestamp() - t0;
            // Not on the load's own frame (that one is long enough), and not before a second load
            // right after the first (it would copy what that load throws away).
            RequestCollection();
        }
        else CollectIfDue();

        Time.frameCount++;
        Time.realtimeD = Clock.Now;
        // Clocks accumulate in double so that N frames of 1/N s add up to exactly one second.
        double unscaledD = Math.Min(real, Time.maximumDeltaTime);
        double dtD = unscaledD * Math.Max(0f, Time.timeScale);
        float dt = (float)dtD;
        Time.unscaledDeltaTime = (float)unscaledD;
        Time.unscaledTimeD += unscaledD;
        Time.timeD += dtD;
        Time.deltaTime = dt;

        // 2. input
        t0 = Stopwatch.GetTimestamp();
        foreach (var m in _modules) m.OnBeforeInput();
        Input.Sample(Time.timeD);
        timings.Input = Stopwatch.GetTimestamp() - t0;
        foreach (var m in _modules) m.OnFrameBegin();

        // 3. Start
        t0 = Stopwatch.GetTimestamp();
        Lifecycle.RunStarts();
        timings.Starts = Stopwatch.GetTimestamp() - t0;
        _profile?.Add("start", typeof(Lifecycle), timings.Starts);

        // 4. physics steps
        _physicsAccumulator += dtD;
        float fixedDt = Time.fixedDeltaTime;
        int steps = 0;
        while (_physicsAccumulator >= fixedDt - 1e-7 && fixedDt > 0f)
        {
            _physicsAccumulator -= fixedDt;
            if (++steps > MaxPhysicsStepsPerFrame) { _physicsAccumulator = 0; break; }
            Time.fixedTimeD += fixedDt;
            Time.inFixedTimeStep = true;
            Time.deltaTime = fixedDt;
            t0 = Stopwatch.GetTimestamp();
            Lifecycle.FixedUpdateList.Run(HookKind.FixedUpdate, _profile);
            timings.FixedUpdate += Stopwatch.GetTimestamp() - t0;
            t0 = Stopwatch.GetTimestamp();
            RunModules("physics", fixedDt, static (m, d) => m.OnPhysicsStep(d));
            timings.Physics += Stopwatch.GetTimestamp() - t0;
            Coroutines.ProcessFixed();
            Time.inFixedTimeStep = false;
            Time.deltaTime = dt;
        }

        // 5. Update, routines, delayed calls
        t0 = Stopwatch.GetTimestamp();
        Lifecycle.UpdateList.Run(HookKind.Update, _profile);
        long t1 = Stopwatch.GetTimestamp();
        timings.Update = t1 - t0;
        Coroutines.ProcessFrame();
        long i0 = _profile != null ? Stopwatch.GetTimestamp() : 0;
        Invokes.Process();
        _profile?.Add("invokes", typeof(InvokeScheduler), Stopwatch.GetTimestamp() - i0);
        Scenes.AdvanceAsync();

        // 6. animation
        t0 = Stopwatch.GetTimestamp();
        timings.Routines = t0 - t1;
        RunModules("animate", dt, static (m, d) => m.OnAnimate(d));

        // 7. LateUpdate
        t1 = Stopwatch.GetTimestamp();
        timings.Animation = t1 - t0;
        Lifecycle.LateUpdateList.Run(HookKind.LateUpdate, _profile);
        RunModules("late", dt, static (m, d) => m.OnLateFrame(d));
        timings.Late = Stopwatch.GetTimestamp() - t1;

        // 8. draw, end-of-frame routines, destroys, save
        if (Render != null)
        {
            t0 = Stopwatch.GetTimestamp();
            Render();
            timings.Render = Stopwatch.GetTimestamp() - t0;
        }
        t0 = Stopwatch.GetTimestamp();
        Coroutines.ProcessEndOfFrame();
        long d0 = _profile != null ? Stopwatch.GetTimestamp() : 0;
        Destroyer.Process();
        _profile?.Add("destroy", typeof(Destroyer), Stopwatch.GetTimestamp() - d0);
        foreach (var m in _modules) m.OnEndOfFrame();
        if (_profile != null && FrameEnded != null)
        {
            // Each handler timed under its own type (benchmarks).
            foreach (var d in FrameEnded.GetInvocationList())
            {
                long e0 = Stopwatch.GetTimestamp();
                ((Action)d)();
                _profile.Add("frame ended", d.Method.DeclaringType ?? typeof(Engine), Stopwatch.GetTimestamp() - e0);
            }
        }
        else FrameEnded?.Invoke();
        CopyAheadInSpareTime(frameStart);
        t1 = Stopwatch.GetTimestamp();
        timings.EndOfFrame = t1 - t0;
        timings.Total = t1 - frameStart;
        if (_profile != null) _profile.Frames++;
        timings.Collect += _collectTicks;
        _collectTicks = 0;
        LastFrame = timings;
        LastFrameStood = false;
    }

    /// <summary>A frame that built a part of the next scene while the active one stands still (or
    /// tore the old one down, and draws nothing: the picture before stays up): only that and the
    /// drawing; the real time it took is not counted toward the next frame.</summary>
    private void StandingFrame(long frameStart, bool draw)
    {
        var timings = default(FrameTimings);
        long t0 = Stopwatch.GetTimestamp();
        timings.Load = t0 - frameStart;
        if (Render != null && draw)
        {
            Render();
            timings.Render = Stopwatch.GetTimestamp() - t0;
        }
        SkipRealTime();
        timings.Total = Stopwatch.GetTimestamp() - frameStart;
        if (_profile != null) _profile.Frames++;
        timings.Collect += _collectTicks;
        _collectTicks = 0;
        LastFrame = timings;
        LastFrameStood = true;
    }

    // ---- scenes -----------------------------------------------------------------------------

    internal void SetActiveScene(Scene scene) => _activeScene = scene;

    /// <summary>Destroys every object of the active scene and drops its routines, delayed calls and destroys.</summary>
    internal void TearDownScene() => TearDownSome(BeginTearDown());

    /// <summary>
    /// Starts tearing the active scene down in pieces (<see cref="TearDownSome"/>): the store hands
    /// over its latest state and the modules hear of the unload now; the objects go, in the order a
    /// teardown in one go destroys them, as the walk's slices allow. Until it is over nothing else may
    /// run in the scene (standing frames only).
    /// </summary>
    internal DestroyWalk BeginTearDown()
    {
        var profile = _profile;
        long t0 = profile != null ? Stopwatch.GetTimestamp() : 0;
        SceneUnloading?.Invoke();
        profile?.Add("teardown unloading", typeof(Engine), Stopwatch.GetTimestamp() - t0);
        foreach (var m in _modules)
        {
            long m0 = profile != null ? Stopwatch.GetTimestamp() : 0;
            m.OnSceneUnloading();
            profile?.Add("teardown", m.GetType(), Stopwatch.GetTimestamp() - m0);
        }
        _activeScene.tearingDown = true;
        return new DestroyWalk([.. _activeScene.Roots]) { Scene = _activeScene };
    }

    /// <summary>The next objects of a teardown, as many as its slice allows; once the last is gone the
    /// scene is emptied and its routines, delayed calls and destroys dropped. True then.</summary>
    internal bool TearDownSome(DestroyWalk walk)
    {
        long t0 = _profile != null ? Stopwatch.GetTimestamp() : 0;
        bool done = Destroyer.DestroySome(walk);
        _profile?.Add("teardown objects", typeof(Destroyer), Stopwatch.GetTimestamp() - t0);
        if (!done) return false;
        walk.Scene!.Clear();
        Lifecycle.Clear();
        Coroutines.Clear();
        Invokes.Clear();
        Destroyer.Clear();
        Input.Reset();
        _physicsAccumulator = 0;
        return true;
    }

    internal void NotifySceneLoaded(Scene scene)
    {
        foreach (var m in _modules) m.OnSceneLoaded(scene);
        SceneLoaded?.Invoke();
    }

    /// <summary>
    /// Ends the engine: its modules shut down, and every object of its scene is retired (answers
    /// <see cref="EngineObjectExtensions.Exists"/> false) without running OnDisable or OnDestroy,
    /// since the run is over and its store may already be closed. Routines, delayed calls and
    /// pending destroys are dropped. Static state of a game is the game's to reset.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _modules) m.OnShutdown();
        Destroyer.Retire(_activeScene);
        Lifecycle.Clear();
        Coroutines.Clear();
        Invokes.Clear();
        Destroyer.Clear();
        if (_current == this) _current = null;
    }
}
