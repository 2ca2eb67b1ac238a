/*
 * Picks one collider by primitive type, sizing only the plane and cone boxes; a type without a
 * case adds nothing.
 */
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Physics;

/// <summary>The collider that matches each primitive mesh's default size.</summary>
internal static class PrimitiveColliders
{
    public static void Add(GameObject go, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Cube:
                go.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                // A cylinder gets the capsule's collider too, so its ends collide as round caps.
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveType.Plane:
                var plane = go.AddComponent<BoxCollider>();
                plane.size = new Vector3(10f, 0.02f, 10f);
                // Half the 0.02 thickness down, which puts the slab's top face at local y = 0.
                plane.center = new Vector3(0f, -0.01f, 0f);
                break;
            case PrimitiveType.Cone:
                var cone = go.AddComponent<BoxCollider>();
                // The box also fills the corners beside the cone's slope.
                cone.size = new Vector3(1f, 1f, 1f);
                break;
            // quads and tori are decoration: no collider
        }
    }
}
