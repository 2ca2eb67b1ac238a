using System.Numerics;
using Shellstep.Platform.Rendering;
using EngineMaterial = Shellstep.Platform.Rendering.Material;

namespace Shellstep.Desktop.Rendering;

/// <summary>
/// Level geometry merged per material and layer into a few big meshes in world space, so a whole
/// level costs a handful of draw calls. Members are the enabled renderers marked
/// <c>isStatic</c> with an opaque material. The merge is rebuilt when one comes or goes, or when
/// a member's mesh, materials or pose change (a moved "static" object stays correct; it only
/// costs a rebuild, limited to one every <see cref="RebuildInterval"/> frames).
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    public const int RebuildInterval = 10;

    public sealed class Batch
    {
        public required EngineMaterial Material;
        public required int Layer;
        public required GpuMesh Gpu;
        public Bounds Bounds;
    }

    private readonly struct MemberState(MeshRenderer renderer, int pose, int mesh, int meshVersion, int materials)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly int Pose = pose;
        public readonly int Mesh = mesh;
        public readonly int MeshVersion = meshVersion;
        public readonly int Materials = materials;
    }

    private readonly List<Batch> _batches = [];
    private readonly List<MemberState> _members = [];
    private readonly HashSet<MeshRenderer> _memberSet = [];
    private readonly List<Bounds> _memberBounds = [];
    private int _builtStaticVersion = -1;
    private int _lastBuildFrame = -RebuildInterval;
    private int _frame;
    private bool _dirty = true;

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>World boxes of the merged renderers: the ground that blob shadows land on.</summary>
    public IReadOnlyList<Bounds> MemberBounds => _memberBounds;

    public int RebuildCount { get; private set; }

    /// <summary>True when this renderer is drawn as part of a merged batch.</summary>
    public bool Contains(MeshRenderer r) => _memberSet.Contains(r);

    public static bool Qualifies(MeshRenderer r)
    {
        if (!r.isStatic) return false;
        var mesh = r.sharedMesh;
        if (mesh == null || mesh.vertexCount == 0) return false;
        var mats = r.sharedMaterials;
        if (mats.Length == 0) return false;
        foreach (var m in mats)
            if (m == null || m.transparent) return false;
        return true;
    }

    /// <summary>Once per frame before drawing.</summary>
    public void Update(RenderWorld world)
    {
        _frame++;
        if (world.StaticVersion != _builtStaticVersion) _dirty = true;
        else
        {
            foreach (var m in _members)
            {
                var r = m.Renderer;
                var mesh = r.sharedMesh;
                if (r.transform.WorldVersion != m.Pose || mesh == null || mesh.Id != m.Mesh || mesh.Version != m.MeshVersion || r.MaterialsVersion != m.Materials)
                {
                    _dirty = true;
                    break;
                }
            }
        }
        if (_dirty && _frame - _lastBuildFrame >= RebuildInterval) Rebuild(world);
    }

    private void Rebuild(RenderWorld world)
    {
        _dirty = false;
        _lastBuildFrame = _frame;
        _builtStaticVersion = world.StaticVersion;
        Clear();
        var groups = new Dictionary<(EngineMaterial, int), MeshBuilder>();
        var bounds = new Dictionary<(EngineMaterial, int), Bounds>();
        foreach (var r in world.MeshRenderers.AsSpan())
        {
            if (!Qualifies(r)) continue;
            var mesh = r.sharedMesh!;
            if (mesh.normals.Length != mesh.vertexCount) mesh.RecalculateNormals();
            var m = r.transform.localToWorldMatrix;
            var wb = r.bounds;
            foreach (var mat in r.sharedMaterials)
            {
                var key = (mat, r.gameObject.layer);
                if (!groups.TryGetValue(key, out var b))
                {
                    groups[key] = b = new MeshBuilder();
                    bounds[key] = wb;
                }
                else
                {
                    var bb = bounds[key];
                    bb.Encapsulate(wb);
                    bounds[key] = bb;
                }
                b.Append(mesh, m);
            }
            _members.Add(new MemberState(r, r.transform.WorldVersion, mesh.Id, mesh.Version, r.MaterialsVersion));
            _memberSet.Add(r);
            _memberBounds.Add(wb);
        }
        foreach (var (key, b) in groups)
        {
            var merged = b.ToMesh("static " + key.Item1.name);
            var data = new MeshData(merged.vertices, merged.normals, merged.uv, merged.colors, merged.triangles);
            _batches.Add(new Batch { Material = key.Item1, Layer = key.Item2, Gpu = GpuMesh.Upload(data), Bounds = bounds[key] });
        }
        RebuildCount++;
    }

    private void Clear()
    {
        foreach (var b in _batches) b.Gpu.Dispose();
        _batches.Clear();
        _members.Clear();
        _memberSet.Clear();
        _memberBounds.Clear();
    }

    public void Dispose() => Clear();
}
