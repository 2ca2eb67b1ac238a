using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;

namespace Shellstep.Platform.Rendering;

/// <summary>Objects made of one primitive: a mesh filter with the shared primitive mesh and a renderer with the default material.</summary>
public static class PrimitiveFactory
{
    private static Material? _defaultMaterial;

    /// <summary>The white "Lit" material primitives start with (shared: edit a renderer's own <c>material</c>).</summary>
    public static Material DefaultMaterial => _defaultMaterial ??= new Material("Lit", "Default-Material");

    /// <summary>A primitive object; <paramref name="withCollider"/> adds the collider of its size (none for quads and tori).</summary>
    public static GameObject Create(PrimitiveType type, Transform? parent = null, bool withCollider = true)
    {
        var go = parent == null ? new GameObject(type.ToString()) : new GameObject(type.ToString(), parent);
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
        if (withCollider) PrimitiveColliders.Add(go, type);
        return go;
    }

    extension(GameObject)
    {
        /// <summary>A new live object with the primitive's mesh, the default material and a collider.</summary>
        public static GameObject CreatePrimitive(PrimitiveType type) => Create(type);
    }
}
