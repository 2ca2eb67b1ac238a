using System.Numerics;
using Shellstep.Platform.Core;

namespace Shellstep.Game.Combat.Impacts;

/// <summary>
/// A pool of copies of one template that grows by one whenever it runs dry and never shrinks. There
/// is one pool per template for the whole run (<see cref="ObjectPools"/>); copies return by being
/// deactivated (<see cref="PoolableObject"/>).
/// </summary>
public sealed class ObjectPool
{
    public GameObject Parent;
    public PoolableObject Template;
    public int Size;
    public List<PoolableObject> AvailableObjectsPool;
    public static Dictionary<PoolableObject, ObjectPool> ObjectPools = [];

    private ObjectPool(PoolableObject template, int size)
    {
        Template = template;
        Size = size;
        AvailableObjectsPool = new List<PoolableObject>(Math.Max(0, size));
        Parent = new GameObject(template.name + " Pool");
    }

    /// <summary>The template's pool, made with <paramref name="size"/> copies the first time. A pool whose
    /// copies went with an unloaded scene is made afresh, so the set works again after a reload.</summary>
    public static ObjectPool CreateInstance(PoolableObject template, int size)
    {
        if (ObjectPools.TryGetValue(template, out var pool) && pool.Parent.Exists()) return pool;
        pool = new ObjectPool(template, size);
        for (int i = 0; i < size; i++) pool.CreateObject();
        ObjectPools[template] = pool;
        return pool;
    }

    /// <summary>A free copy, active; a new one is made when none is free.</summary>
    public PoolableObject GetObject()
    {
        AvailableObjectsPool.RemoveAll(static o => !o.Exists());
        if (AvailableObjectsPool.Count == 0) CreateObject();
        var obj = AvailableObjectsPool[0];
        AvailableObjectsPool.RemoveAt(0);
        obj.gameObject.SetActive(true);
        return obj;
    }

    public void ReturnObjectToPool(PoolableObject obj) => AvailableObjectsPool.Add(obj);

    /// <summary>Copies in this pool: free ones and those handed out.</summary>
    public int Count => Parent.Exists() ? Parent.transform.childCount : 0;

    private void CreateObject()
    {
        var copy = EngineObject.Instantiate(Template, Vector3.Zero, Quaternion.Identity, Parent.transform);
        copy.Parent = this;
        // Going inactive hands the copy back; one made inactive never sees that step.
        if (copy.gameObject.activeInHierarchy) copy.gameObject.SetActive(false);
        else ReturnObjectToPool(copy);
    }
}
