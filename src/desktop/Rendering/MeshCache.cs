/*
 * Keeps one GPU copy per engine mesh and hands it out through Get, which uploads on first use and
 * after a version change. EndFrame advances the frame counter that Get stamps on entries, and so
 * drives eviction. The cache owns the GPU meshes, so a result should not be kept across frames.
 */
using EngineMesh = Shellstep.Platform.Rendering.Mesh;

namespace Shellstep.Desktop.Rendering;

/// <summary>Engine meshes on the GPU by <c>Id</c>, uploaded again when <c>Version</c> moves; unused ones are released after a while.</summary>
internal sealed class MeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public GpuMesh? Gpu;
        public int Version = int.MinValue;
        public int LastUsed;
    }

    private readonly Dictionary<int, Entry> _entries = [];
    private readonly List<int> _evict = [];
    private int _frame;

    public int UploadCount { get; private set; }

    public GpuMesh? Get(EngineMesh mesh)
    {
        if (!_entries.TryGetValue(mesh.Id, out var e))
        {
            e = new Entry();
            _entries[mesh.Id] = e;
        }
        e.LastUsed = _frame;
        if (e.Version != mesh.Version)
        {
            e.Gpu?.Dispose();
            // An empty mesh is stored as null with its version, so it is not examined again until
            // it changes; it still adds to UploadCount.
            e.Gpu = mesh.vertexCount == 0 || mesh.triangles.Length < 3 ? null : GpuMesh.Upload(Data(mesh));
            // Read after Data, which may recalculate normals on the mesh itself.
            e.Version = mesh.Version;
            UploadCount++;
        }
        return e.Gpu;
    }

    public static MeshData Data(EngineMesh m)
    {
        if (m.normals.Length != m.vertexCount && m.vertexCount > 0) m.RecalculateNormals();
        return new MeshData(m.vertices, m.normals, m.uv, m.colors, m.triangles);
    }

    public void EndFrame()
    {
        _frame++;
        // Sweeps run every 120 frames, so an entry last used at frame 0 survives the sweep at 600
        // and goes at 720.
        if (_frame % 120 != 0) return;
        foreach (var kv in _entries)
            if (_frame - kv.Value.LastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var id in _evict)
        {
            _entries[id].Gpu?.Dispose();
            _entries.Remove(id);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Gpu?.Dispose();
        _entries.Clear();
    }
}
