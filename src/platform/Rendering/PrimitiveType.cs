/*
 * Each value selects a mesh builder, keys the shared mesh cache and names created objects.
 */
namespace Shellstep.Platform.Rendering;

public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
    Cone,
    Torus,
}
