using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Physics;

/// <summary>
/// Static triangle geometry for the level, in the object's local space. Always static: under a
/// rigid body it stays where it is placed (with a warning) instead of joining the body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    public Vector3[] vertices => _vertices;

    public int[] triangles => _triangles;

    /// <summary>Sets the geometry; indices come in threes and must lie inside the vertex array.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) { Debug.LogError($"refused mesh on '{name}': {triangles.Length} indices is not a multiple of 3"); return; }
        foreach (var v in vertices)
            if (!Guard.Finite(v, "mesh vertex", this)) return;
        foreach (var i in triangles)
            if (i < 0 || i >= vertices.Length) { Debug.LogError($"refused mesh on '{name}': index {i} outside {vertices.Length} vertices"); return; }
        _vertices = (Vector3[])vertices.Clone();
        _triangles = (int[])triangles.Clone();
        ShapeChanged();
    }

    internal override bool StaticOnly => true;

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale, out Quaternion axisRotation, out float volume)
    {
        axisRotation = Quaternion.Identity;
        volume = 0f;
        return null;
    }

    internal override RigidBodyShape[] CreateStaticShapes(Vector3 scale)
    {
        if (_triangles.Length == 0) return [];
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = (_vertices[i] * scale).ToJ();
        var mesh = new TriangleMesh(verts, _triangles, true);
        int count = mesh.Indices.Length;
        var result = new RigidBodyShape[count];
        for (int i = 0; i < count; i++) result[i] = new ColliderTriangleShape(this, mesh, i);
        return result;
    }
}
