using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Core;

/// <summary>
/// Base of everything that lives in a scene or a template: game objects and their components.
/// Destruction is explicit and observable: a destroyed object keeps existing as a C# object but
/// answers <see cref="IsDestroyed"/>, and <see cref="EngineObjectExtensions.Exists"/> treats it as absent.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    internal bool destroyed;
    internal bool destroyQueued;

    // Set while a copy is made ahead (CopiesAhead): its objects take their ids when they join a
    // scene, in the order a copy made at that moment would have taken them.
    [ThreadStatic] internal static bool idsPutOff;

    protected EngineObject()
    {
        if (!idsPutOff) InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Creation order (for a copy made ahead, the order in which it joined a scene); also the tie-breaker for hook order.</summary>
    public int InstanceId { get; private set; }

    /// <summary>The next id, for an object made ahead that joins a scene now.</summary>
    internal void TakeId() => InstanceId = Interlocked.Increment(ref _nextId);

    public abstract string name { get; set; }

    public bool IsDestroyed => destroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    public static T Instantiate<T>(T original) where T : EngineObject
        => TemplateCloner.Instantiate(original, null, null, null, true);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => TemplateCloner.Instantiate(original, null, null, parent, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
        => TemplateCloner.Instantiate(original, null, null, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject
        => TemplateCloner.Instantiate(original, position, rotation, null, true);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
        => TemplateCloner.Instantiate(original, position, rotation, parent, true);

    /// <summary>Destroys at the end of this frame, or once <paramref name="delay"/> seconds of game time have passed.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj.Exists()) return;
        Engine.Require().Destroyer.Schedule(obj, delay);
    }

    /// <summary>Destroys at once, with OnDisable and OnDestroy running before this call returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.Exists()) return;
        Destroyer.DestroyNow(obj);
    }

    public static T? FindObjectOfType<T>() where T : Component
    {
        var engine = Engine.Require();
        foreach (var go in engine.ActiveScene.AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>() where T : Component
    {
        var result = new List<T>();
        foreach (var go in Engine.Require().ActiveScene.AllObjects())
            if (go.activeInHierarchy) go.GetComponents(result, append: true);
        return result;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects: the one existence check the game uses.</summary>
    public static bool Exists<T>([NotNullWhen(true)] this T? obj) where T : EngineObject
        => obj is not null && !obj.destroyed;
}
