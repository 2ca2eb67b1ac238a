using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;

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
    private static readonly Lock Gate = new();
    private static Thread? _worker;
    private static int _prepared;

    /// <summary>Methods prepared so far (read by benchmarks).</summary>
    public static int Prepared => Volatile.Read(ref _prepared);

    /// <summary>How long the worker took, once it has finished (read by benchmarks).</summary>
    public static TimeSpan Took { get; private set; }

    /// <summary>Starts the worker once per process; later calls do nothing.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        lock (Gate)
        {
            if (_worker != null) return;
            _worker = new Thread(() => Run(assemblies))
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "code warm-up",
            };
            _worker.Start();
        }
    }

    /// <summary>Waits for the worker (tests and benchmarks); false when it is still running after <paramref name="timeout"/>.</summary>
    public static bool Wait(TimeSpan timeout)
    {
        Thread? w;
        lock (Gate) w = _worker;
        return w == null || w.Join(timeout);
    }

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static void Run(Assembly[] assemblies)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Prepare(assemblies);
        Took = System.Diagnostics.Stopwatch.GetElapsedTime(started);
    }

    private static void Prepare(Assembly[] assemblies)
    {
        foreach (var assembly in assemblies) PrepareBodies(assembly);
        var collections = new HashSet<Type>();
        foreach (var assembly in assemblies)
            foreach (var type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                FieldInfo[] fields;
                try { fields = type.GetFields(Declared); }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException) { continue; }
                foreach (var f in fields) CollectCollections(f.FieldType, collections);
            }
        foreach (var collection in collections)
        {
            PrepareMethods(collection, collection.GetGenericArguments());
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
    }

    /// <summary>
    /// Every method with a body in types that are not generic, found by metadata token rather
    /// than through reflection objects, which the runtime would keep for the rest of the process
    /// (megabytes the next collections would have to carry).
    /// </summary>
    private static unsafe void PrepareBodies(Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return;
        var reader = new MetadataReader(blob, length);
        var module = assembly.ManifestModule.ModuleHandle;
        foreach (var typeHandle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(typeHandle);
            // A nested type of a generic type carries its parameters too.
            if (type.GetGenericParameters().Count > 0) continue;
            foreach (var methodHandle in type.GetMethods())
            {
                var method = reader.GetMethodDefinition(methodHandle);
                // No body of its own: abstract, extern, or made by the runtime (a delegate's Invoke).
                if (method.RelativeVirtualAddress == 0 || method.GetGenericParameters().Count > 0) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(module.ResolveMethodHandle(System.Reflection.Metadata.Ecma335.MetadataTokens.GetToken(methodHandle)));
                    Interlocked.Increment(ref _prepared);
                }
                catch (Exception)
                {
                    // A method the runtime will not prepare alone is compiled where it is first called, as always.
                }
            }
        }
    }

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
        if (t.Assembly == typeof(object).Assembly && args.Any(a => a.IsValueType) && !typeof(Delegate).IsAssignableFrom(t))
            into.Add(t);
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
                if (handles != null) RuntimeHelpers.PrepareMethod(m.MethodHandle, handles);
                else RuntimeHelpers.PrepareMethod(m.MethodHandle);
                Interlocked.Increment(ref _prepared);
            }
            catch (Exception)
            {
                // A method the runtime will not prepare alone is compiled where it is first called, as always.
            }
        }
    }
}
