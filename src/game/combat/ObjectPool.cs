using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Game.Combat;

/// <summary>
/// A fixed stock of inactive copies of templates, made on the first frame and never grown. An
/// entry is free while it is inactive in the hierarchy; it goes back by deactivating itself. Each
/// pool kind derives from this once so that it has a static <see cref="instance"/> of its own.
/// A pool of one template in a scene switched in across frames makes its copies before the first
/// frame (<see cref="StartAhead"/>); its Start still draws for each entry, so the random stream is
/// the same either way.
/// </summary>
public abstract class ObjectPool<TSelf> : Behaviour, IStartsAhead where TSelf : ObjectPool<TSelf>
{
    public static TSelf? instance;
    public GameObject[] objectTemplates = [];
    public int poolSize = 10;
    private List<GameObject>? objectPool;

    public override void Awake() => instance = (TSelf)this;

    public override void Start() => InitializeObjectPool();

    // Copies made ahead of the first frame, in pool order, for Start to take.
    [NonSerialized] private List<GameObject>? _madeAhead;

    /// <summary>With one template every draw of the fill picks it, so the copies can be made before
    /// the draws. They are made as the fill makes them.</summary>
    public void StartAhead()
    {
        if (poolSize <= 0 || objectTemplates.Length != 1 || !objectTemplates[0].Exists()) return;
        var template = objectTemplates[0];
        _madeAhead = new List<GameObject>(poolSize);
        for (int i = 0; i < poolSize; i++) _madeAhead.Add(MakeEntry(template));
    }

    private void InitializeObjectPool()
    {
        objectPool = new List<GameObject>(Math.Max(0, poolSize));
        var ahead = _madeAhead;
        _madeAhead = null;
        if (poolSize <= 0) return;
        for (int i = 0; i < poolSize; i++)
        {
            var template = objectTemplates[Rng.Range(0, objectTemplates.Length)];
            var made = ahead != null && i < ahead.Count ? ahead[i] : null;
            objectPool.Add(made.Exists() && made.transform.parent == transform ? made : MakeEntry(template));
        }
    }

    private GameObject MakeEntry(GameObject template)
    {
        var copy = Instantiate(template, transform.position, template.transform.rotation);
        copy.SetActive(false);
        copy.transform.SetParent(transform);
        return copy;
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
