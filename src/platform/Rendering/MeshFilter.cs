using Shellstep.Platform.Core;

namespace Shellstep.Platform.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _sharedMesh;
    [NonSerialized] private bool _owns;

    /// <summary>The mesh as assigned, possibly shared with other filters.</summary>
    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _owns = false;
        }
    }

    /// <summary>
    /// This filter's own mesh: a shared mesh is copied on first access, so editing it changes only
    /// this object. Assigning a mesh makes it this filter's own.
    /// </summary>
    public Mesh? mesh
    {
        get
        {
            if (!_owns && _sharedMesh != null)
            {
                _sharedMesh = _sharedMesh.Clone();
                _owns = true;
            }
            return _sharedMesh;
        }
        set
        {
            _sharedMesh = value;
            _owns = value != null;
        }
    }
}
