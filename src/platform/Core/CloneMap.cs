namespace Shellstep.Platform.Core;

/// <summary>
/// Maps every object of a template hierarchy to its copy while instantiating. References to
/// objects inside the copied hierarchy are redirected to the copy; references outside stay.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    // Maps are reused between copies (a copy made while another is being made takes its own).
    [ThreadStatic] private static Stack<CloneMap>? _free;

    internal static CloneMap Rent() => _free is { Count: > 0 } free ? free.Pop() : new CloneMap();

    internal static void Return(CloneMap map)
    {
        map._map.Clear();
        (_free ??= new Stack<CloneMap>()).Push(map);
    }

    internal void Add(EngineObject source, EngineObject copy) => _map[source] = copy;

    public T? Remap<T>(T? value) where T : class
        => value is EngineObject eo && _map.TryGetValue(eo, out var copy) ? (T)(object)copy : value;

    public T[]? RemapArray<T>(T[]? source) where T : class
    {
        if (source == null) return null;
        var result = new T[source.Length];
        for (int i = 0; i < source.Length; i++) result[i] = Remap(source[i])!;
        return result;
    }

    public List<T>? RemapList<T>(List<T>? source) where T : class
    {
        if (source == null) return null;
        var result = new List<T>(source.Count);
        foreach (var v in source) result.Add(Remap(v)!);
        return result;
    }

    public T[]? CopyArray<T>(T[]? source) => source == null ? null : (T[])source.Clone();

    public List<T>? CopyList<T>(List<T>? source) => source == null ? null : new List<T>(source);

    public T? CloneData<T>(T? source) where T : class, IDeepCloneable
        => source == null ? null : (T)source.DeepClone(this);
}

/// <summary>Plain data held by a component that each copy of a template must own (curves, gradients).</summary>
public interface IDeepCloneable
{
    object DeepClone(CloneMap map);
}
