using System.Numerics;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Desktop.Rendering;

/// <summary>Vertex arrays to upload: positions, normals, uvs, colours (any may be short) and triangles.</summary>
internal readonly record struct MeshData(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, Color[]? Colors, int[] Triangles);
