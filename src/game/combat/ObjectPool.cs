using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Game.Combat;

/// <summary>
/// A fixed stock of inactive copies of templates, made on the first frame and never grown. An
/// entry is free while it is inactive in the hierarchy; it goes back by deactivating itself. Each
/// pool kind derives from this once so that it has a static <see cref="instance"/> of its own.
/// The fill reads no frame time or input, so a scene switched in fills its pools before its first frame.
/// </summary>
[StartsAhead]
public abstract class ObjectPool<TSelf> : Behaviour where TSelf : ObjectPool<TSelf>
{
    public static TSelf? instance;
    public GameObject[] objectTemplates = [];
    public int poolSize = 10;
    private List<GameObject>? objectPool;

    public override void Awake() => instance = (TSelf)this;

    public override void Start() => InitializeObjectPool();

    private void InitializeObjectPool()
    {
        objectPool = new List<GameObject>();
        if (poolSize <= 0) return;
        for (int i = 0; i < poolSize; i++)
        {
            var template = objectTemplates[Rng.Range(0, objectTemplates.Length)];
            var copy = Instantiate(template, transform.position, template.transform.rotation);
            copy.SetActive(false);
            objectPool.Add(copy);
            copy.transform.SetParent(transform);
        }
    }

    /// <summary>The first free entry in pool order, or null when all are in use (or before the first frame).
    /// The caller activates and places it.</summary>
    public GameObject? GetPooledObject()
    {
        if (objectPool == null) return null;
        for (int i = 0; i < objectPool.Count; i++)
        {
            var go = objectPool[i];
            if (go.Exists() && !go.activeInHierarchy) return go;
        }
        return null;
    }

    /// <summary>A new list of the entries in use, in pool order.</summary>
    public List<GameObject> GetActiveObjects()
    {
        var list = new List<GameObject>();
        if (objectPool == null) return list;
        foreach (var go in objectPool)
            if (go.Exists() && go.activeInHierarchy) list.Add(go);
        return list;
    }
}
