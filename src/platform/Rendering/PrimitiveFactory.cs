namespace Shellstep.Platform;

/// <summary>Objects made of one primitive: a mesh filter with the shared primitive mesh and a renderer with the default material.</summary>
public static class PrimitiveFactory
{
    private static Material? _defaultMaterial;

    /// <summary>The white "Lit" material primitives start with (shared: edit a renderer's own <c>material</c>).</summary>
    public static Material DefaultMaterial => _defaultMaterial ??= new Material("Lit", "Default-Material");

    /// <summary>
    /// Called after the filter and renderer are added, to add the matching collider. Physics sets it;
    /// until then primitives have no collider.
    /// </summary>
    public static Action<GameObject, PrimitiveType>? AddCollider { get; set; }

    public static GameObject Create(PrimitiveType type, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(type.ToString()) : new GameObject(type.ToString(), parent);
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
        AddCollider?.Invoke(go, type);
        return go;
    }

    extension(GameObject)
    {
        /// <summary>A new live object with the primitive's mesh, the default material and (when physics provides one) a collider.</summary>
        public static GameObject CreatePrimitive(PrimitiveType type) => Create(type);
    }
}
