using Shellstep.Platform.Core;

namespace Shellstep.Platform.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its materials (one per submesh; extra materials draw the mesh again).</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? _filter;

    /// <summary>The mesh to draw, from the filter on this object; null when there is none.</summary>
    public Mesh? sharedMesh
    {
        get
        {
            if (!_filter.Exists()) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    /// <summary>World-space box around the mesh.</summary>
    public Bounds bounds
    {
        get
        {
            var m = sharedMesh;
            return m == null ? new Bounds(transform.position, default) : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    public override void OnEnable() => RenderWorld.Current.Register(this);

    public override void OnDisable() => RenderWorld.CurrentOrNull?.Unregister(this);
}
