using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Shellstep.Platform.Hosting;

/// <summary>
/// Prepares the machine code of the game's methods on a worker thread while the program starts,
/// so that the first frames of play do not stop to compile what they run for the first time
/// (10–40 ms a frame in the tutorial's first frames and at every new kind of content). Covers
/// every method of the given assemblies that has one body (not the open generic ones: their code
/// depends on what they are used with), and the methods of the library collections the
/// assemblies' fields hold value types in (lists, dictionaries, stacks of the game's own
/// structs), which no precompiled image carries. Only code is prepared: no static constructor
/// runs and no state changes, so a run plays exactly as without it.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Threads the work is shared by, so that it is done within the first second of play,
    /// leaving the rest of the machine to the frames it runs beside.</summary>
    private const int Workers = 2;

    /// <summary>Threads for a run that waits for the work before its first frame (nothing else runs then).</summary>
    public static int WorkersBeforePlay => Math.Clamp(Environment.ProcessorCount / 2, Workers, 6);

    private static int _workers = Workers;

    /// <summary>Types whose methods one work item prepares.</summary>
    private const int TypesPerItem = 150;

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Lock Gate = new();
    private static Thread? _worker;
    private static int _prepared;

    /// <summary>The library's sort helper (internal), which a list's Sort calls.</summary>
    private static readonly Type? SortHelper = typeof(List<>).Assembly.GetType("System.Collections.Generic.ArraySortHelper`1");

    // Library collections closed over value types, each prepared once by whichever item finds it first.
    private static readonly HashSet<Type> Collections = [];

    /// <summary>Methods prepared so far (read by benchmarks).</summary>
    public static int Prepared => Volatile.Read(ref _prepared);

    /// <summary>How long the work took, once it has finished (read by benchmarks).</summary>
    public static TimeSpan Took { get; private set; }

    private static readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Finished once the work <see cref="Start"/> began is done (at once when it was never started).
    /// A run without a window gives it to its session as start-up work
    /// (<see cref="HostSession.AddStartupWork"/>): it has no first picture to hurry, and its first
    /// frame then comes after the code is ready instead of racing the warm-up for it (a headless run
    /// reaches its first frames of play a tenth of a second after it starts, long before the work
    /// is done). The wait is before the first frame, so it changes neither game time nor the frame count.
    /// </summary>
    public static Task Finished
    {
        get
        {
            lock (Gate) return _worker == null ? Task.CompletedTask : Done.Task;
        }
    }

    /// <summary>
    /// How long the runtime takes to settle after the work: it starts counting calls for its
    /// optimised recompiles once no new code has been made for a while (100 ms by default), and
    /// then sets the counting up for every method made until then with the program paused (20–35 ms
    /// after this warm-up's 26,000 methods). Run by a frame, that pause is a frame of 20–35 ms some
    /// few hundred frames into a headless run.
    /// </summary>
    private static readonly TimeSpan RuntimeSettles = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// <see cref="Finished"/>, and the runtime settled after it (<see cref="RuntimeSettles"/>): what a
    /// run that waits for the warm-up before its first frame waits for.
    /// </summary>
    public static Task ReadyForPlay => Finished.ContinueWith(static _ => Task.Delay(RuntimeSettles), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();

    // The assemblies whose code is being made ready (their generic types are prepared wherever they are used).
    private static readonly HashSet<Assembly> Warmed = [];

    private static bool IsWarmed(Assembly assembly)
    {
        lock (Warmed) return Warmed.Contains(assembly);
    }

    /// <summary>Starts the work once per process; later calls do nothing.</summary>
    public static void Start(params Assembly[] assemblies) => Start(Workers, assemblies);

    /// <summary>Starts the work once per process on <paramref name="workers"/> threads; later calls do nothing.</summary>
    public static void Start(int workers, params Assembly[] assemblies)
    {
        lock (Gate)
        {
            if (_worker != null) return;
            _workers = Math.Max(1, workers);
            lock (Warmed) Warmed.UnionWith(assemblies);
            _worker = Worker(() => Run(assemblies));
        }
    }

    private static Thread? _early;

    /// <summary>
    /// Starts, once per process and at once, the small part of the work the first frames of play
    /// need most (see <see cref="PrepareEarly"/>; the collections of the engine's physics and paths
    /// only) for <paramref name="assemblies"/>, on one thread; the
    /// rest waits for <see cref="Start"/>, which a program may hold until its first picture is drawn.
    /// </summary>
    public static void StartEarly(params Assembly[] assemblies)
    {
        lock (Gate)
        {
            if (_early != null) return;
            lock (Warmed) Warmed.UnionWith(assemblies);
            _early = Worker(() =>
            {
                foreach (var assembly in assemblies) PrepareEarly(assembly, FirstFrames);
            });
        }
    }

    /// <summary>What the precompiled image never holds and the first frames of play need most: the
    /// methods asked to be compiled fully optimised, and the library collections the fields of the
    /// namespaces in <paramref name="only"/> hold (every namespace when null).</summary>
    private static void PrepareEarly(Assembly assembly, string[]? only = null)
    {
        PrepareBodies(assembly, 1, TypeCount(assembly), optimisedOnly: true);
        PrepareFieldCollections(assembly, only);
    }

    /// <summary>The engine's parts a new scene's first steps run through most: physics and paths.</summary>
    private static readonly string[] FirstFrames = ["Shellstep.Platform.Physics", "Shellstep.Platform.Navigation"];

    /// <summary>Waits for the work (tests and benchmarks); false when it is still running after <paramref name="timeout"/>.</summary>
    public static bool Wait(TimeSpan timeout)
    {
        Thread? w;
        lock (Gate) w = _worker;
        return w == null || w.Join(timeout);
    }

    private static Thread Worker(Action work)
    {
        var t = new Thread(() => work())
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        t.Start();
        return t;
    }

    private static void Run(Assembly[] assemblies)
    {
        try { PrepareAll(assemblies); }
        finally { Done.TrySetResult(); }
    }

    private static void PrepareAll(Assembly[] assemblies)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // First what the precompiled image never holds and costs most where it is first called: the
        // methods asked to be compiled fully optimised (a first path search compiled 20 ms of them
        // in one frame), and the library collections the engine's and the game's fields hold (the
        // first frames of play use contact lists and pair tables long before the bodies are done).
        // Then every method body, then what the bodies use of library generics over value types.
        // (What StartEarly did already is found ready and costs little again.)
        var early = new System.Collections.Concurrent.ConcurrentQueue<Action>();
        early.Enqueue(PrepareLibraryMath);
        foreach (var assembly in assemblies) early.Enqueue(() => PrepareEarly(assembly));
        Share(early);
        var bodies = new System.Collections.Concurrent.ConcurrentQueue<Action>();
        foreach (var assembly in assemblies)
        {
            int types = TypeCount(assembly);
            for (int first = 1; first <= types; first += TypesPerItem)
            {
                int from = first, to = Math.Min(types, first + TypesPerItem - 1);
                bodies.Enqueue(() => PrepareBodies(assembly, from, to));
            }
        }
        Share(bodies);
        var uses = new System.Collections.Concurrent.ConcurrentQueue<Action>();
        foreach (var assembly in assemblies)
        {
            foreach (var table in (ReadOnlySpan<TableIndex>)[TableIndex.MethodSpec, TableIndex.MemberRef, TableIndex.TypeSpec])
            {
                int rows = RowCount(assembly, table);
                for (int first = 1; first <= rows; first += RowsPerItem)
                {
                    int from = first, to = Math.Min(rows, first + RowsPerItem - 1);
                    uses.Enqueue(() => PrepareUses(assembly, table, from, to));
                }
            }
        }
        Share(uses);
        Took = System.Diagnostics.Stopwatch.GetElapsedTime(started);
    }

    /// <summary>Runs the items on the work's threads (this one among them) until none is left.</summary>
    private static void Share(System.Collections.Concurrent.ConcurrentQueue<Action> items)
    {
        void Drain()
        {
            while (items.TryDequeue(out var item)) item();
        }
        // Collections found by an item are prepared as items of their own, by whichever thread is free.
        _shared = items;
        var helpers = Enumerable.Range(0, _workers - 1).Select(_ => Worker(Drain)).ToList();
        Drain();
        foreach (var h in helpers) h.Join();
        Drain();
        _shared = null;
    }

    // The items being shared out, while a phase of Run is (null otherwise: work is done where it is found).
    private static volatile System.Collections.Concurrent.ConcurrentQueue<Action>? _shared;

    /// <summary>
    /// Library code the precompiled image leaves out (it depends on the machine's vector
    /// instructions) and that no game method names: the vector sine and cosine a rotation from
    /// angles calls once the runtime has recompiled the game's hot code optimised (the rotation's
    /// own code inlined), in the middle of play: 2–4 ms to compile in one frame, and as much again
    /// the first time an angle is large. The precompiled rotation does not call it, so calling that
    /// here would prepare nothing: the library's own method is run, for a small and a large angle,
    /// with the vector types a rotation uses. Nothing it returns is kept; a library without that
    /// method (another runtime version) is left as it is.
    /// </summary>
    private static void PrepareLibraryMath()
    {
        try
        {
            var math = typeof(Vector128).Assembly.GetType("System.Runtime.Intrinsics.VectorMath");
            var sinCos = math?.GetMethod("SinCosSingle", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
            if (sinCos is not { IsGenericMethodDefinition: true } || sinCos.GetGenericArguments().Length != 4) return;
            var closed = sinCos.MakeGenericMethod(typeof(Vector128<float>), typeof(Vector128<int>), typeof(Vector256<double>), typeof(Vector256<long>));
            foreach (float angle in (ReadOnlySpan<float>)[0.5f, 40000f]) closed.Invoke(null, [Vector128.Create(angle)]);
        }
        catch (Exception)
        {
            // Compiled where it is first called, as always.
        }
    }

    private static unsafe int TypeCount(Assembly assembly)
        => assembly.TryGetRawMetadata(out byte* blob, out int length) ? new MetadataReader(blob, length).TypeDefinitions.Count : 0;

    /// <summary>The library collections the fields of <paramref name="assembly"/>'s types hold value types in.</summary>
    private static void PrepareFieldCollections(Assembly assembly, string[]? only = null)
    {
        foreach (var type in TypesOf(assembly))
        {
            if (type.ContainsGenericParameters) continue;
            if (only != null && !only.Contains(type.Namespace)) continue;
            FieldInfo[] fields;
            try { fields = type.GetFields(Declared); }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException) { continue; }
            foreach (var f in fields) PrepareCollections(f.FieldType);
        }
    }

    /// <summary>Prepares the library collections over value types in <paramref name="t"/> not prepared yet.</summary>
    private static void PrepareCollections(Type t)
    {
        var found = new HashSet<Type>();
        CollectCollections(t, found);
        foreach (var collection in found)
        {
            lock (Collections)
                if (!Collections.Add(collection)) continue;
            if (_shared is { } queue) queue.Enqueue(() => PrepareCollection(collection));
            else PrepareCollection(collection);
        }
    }

    /// <summary>The methods of one library collection (or generic type of this program), with its enumerators and sort helper.</summary>
    private static void PrepareCollection(Type collection)
    {
        PrepareMethods(collection, collection.GetGenericArguments());
        // A list's sort runs the library's sort helper over the same element type.
        if (collection.GetGenericTypeDefinition() == typeof(List<>) && SortHelper != null)
        {
            Type helper;
            try { helper = SortHelper.MakeGenericType(collection.GetGenericArguments()); }
            catch (ArgumentException) { helper = SortHelper; }
            if (helper != SortHelper) PrepareMethods(helper, collection.GetGenericArguments());
        }
        // Their enumerators, which foreach over them runs.
        foreach (var nested in collection.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!nested.IsGenericTypeDefinition || nested.GetGenericArguments().Length != collection.GetGenericArguments().Length) continue;
            Type closed;
            try { closed = nested.MakeGenericType(collection.GetGenericArguments()); }
            catch (ArgumentException) { continue; }
            PrepareMethods(closed, collection.GetGenericArguments());
        }
    }

    /// <summary>
    /// Every method with a body in the types <paramref name="from"/> to <paramref name="to"/> (metadata
    /// rows) that are not generic, found by metadata token rather than through reflection objects,
    /// which the runtime would keep for the rest of the process (megabytes the next collections
    /// would have to carry).
    /// </summary>
    private static unsafe void PrepareBodies(Assembly assembly, int from, int to, bool optimisedOnly = false)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return;
        var reader = new MetadataReader(blob, length);
        var module = assembly.ManifestModule.ModuleHandle;
        for (int row = from; row <= to; row++)
        {
            var type = reader.GetTypeDefinition(MetadataTokens.TypeDefinitionHandle(row));
            // A nested type of a generic type carries its parameters too.
            if (type.GetGenericParameters().Count > 0) continue;
            foreach (var methodHandle in type.GetMethods())
            {
                var method = reader.GetMethodDefinition(methodHandle);
                // No body of its own: abstract, extern, or made by the runtime (a delegate's Invoke).
                if (method.RelativeVirtualAddress == 0 || method.GetGenericParameters().Count > 0) continue;
                if (optimisedOnly && (method.ImplAttributes & MethodImplAttributes.AggressiveOptimization) == 0) continue;
                try
                {
                    Prepare(module.ResolveMethodHandle(MetadataTokens.GetToken(methodHandle)));
                    Interlocked.Increment(ref _prepared);
                }
                catch (Exception)
                {
                    // A method the runtime will not prepare alone is compiled where it is first called, as always.
                }
            }
        }
    }

    /// <summary>
    /// What the method bodies use of generic code closed over value types: the generic methods
    /// they call and the library types they name. Uses that depend on a type parameter of their
    /// own method or type cannot be resolved alone and are left.
    /// </summary>
    private static unsafe void PrepareUses(Assembly assembly, TableIndex table, int from, int to)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return;
        var reader = new MetadataReader(blob, length);
        var module = assembly.ManifestModule.ModuleHandle;
        for (int row = from; row <= to; row++)
        {
            try
            {
                switch (table)
                {
                    case TableIndex.MethodSpec:
                        Prepare(module.ResolveMethodHandle(0x2B000000 | row));
                        Interlocked.Increment(ref _prepared);
                        break;
                    // The methods of other assemblies the bodies call by reference (the library's
                    // vectors, numbers, streams, collections closed over this program's types): the
                    // precompiled image binds each of them at its first call too, and a closed
                    // library generic is compiled there.
                    case TableIndex.MemberRef:
                        if (reader.GetMemberReference(MetadataTokens.MemberReferenceHandle(row)).GetKind() != MemberReferenceKind.Method) break;
                        Prepare(module.ResolveMethodHandle(0x0A000000 | row));
                        Interlocked.Increment(ref _prepared);
                        break;
                    case TableIndex.TypeSpec:
                        if (Type.GetTypeFromHandle(module.ResolveTypeHandle(0x1B000000 | row)) is { } t) PrepareCollections(t);
                        break;
                }
            }
            catch (Exception)
            {
                // A use that depends on a type parameter cannot be resolved alone: left to its first call.
            }
        }
    }

    private static unsafe int RowCount(Assembly assembly, TableIndex table)
        => assembly.TryGetRawMetadata(out byte* blob, out int length) ? new MetadataReader(blob, length).GetTableRowCount(table) : 0;

    /// <summary>Metadata rows (method instantiations, member and type references) one work item prepares.</summary>
    private const int RowsPerItem = 400;

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    /// <summary>A library generic type closed over at least one value type, found in a field's type.</summary>
    private static void CollectCollections(Type t, HashSet<Type> into)
    {
        if (t.IsArray || t.IsByRef || t.IsPointer)
        {
            if (t.GetElementType() is { } element) CollectCollections(element, into);
            return;
        }
        if (!t.IsConstructedGenericType || t.ContainsGenericParameters) return;
        var args = t.GetGenericArguments();
        foreach (var a in args) CollectCollections(a, into);
        if (typeof(Delegate).IsAssignableFrom(t)) return;
        // The library's generics over value types (no precompiled image holds them), and this
        // program's own generic types over anything: their shared code for reference types is
        // compiled at its first call too when the assemblies are not precompiled.
        if ((t.Assembly == typeof(object).Assembly && args.Any(a => a.IsValueType)) || IsWarmed(t.Assembly))
            into.Add(t);
    }

    /// <summary>
    /// Makes the method's code ready: compiled, or bound from the precompiled image. A method the
    /// runtime has not yet given an entry point (with a precompiled image it makes them lazily, at
    /// the first call or when asked for one) is left alone by <see cref="RuntimeHelpers.PrepareMethod(RuntimeMethodHandle)"/>,
    /// which then compiles nothing and the first call still does; asking for its entry point first
    /// gives it one, and the prepare then does the work.
    /// </summary>
    private static void Prepare(RuntimeMethodHandle method, RuntimeTypeHandle[]? instantiation = null)
    {
        try { _ = method.GetFunctionPointer(); }
        catch (Exception)
        {
            // Some methods have no entry of their own to ask for (they need an instantiation): prepared as they are.
        }
        if (instantiation != null) RuntimeHelpers.PrepareMethod(method, instantiation);
        else RuntimeHelpers.PrepareMethod(method);
    }

    private static void PrepareMethods(Type type, Type[]? instantiation)
    {
        MethodBase[] methods;
        try { methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)]; }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException) { return; }
        var handles = instantiation?.Select(a => a.TypeHandle).ToArray();
        foreach (var m in methods)
        {
            if (m.IsAbstract || m.ContainsGenericParameters) continue;
            if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
            if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
            try
            {
                Prepare(m.MethodHandle, handles);
                Interlocked.Increment(ref _prepared);
            }
            catch (Exception)
            {
                // A method the runtime will not prepare alone is compiled where it is first called, as always.
            }
        }
    }
}
