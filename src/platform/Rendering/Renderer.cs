using Shellstep.Platform.Core;

namespace Shellstep.Platform.Rendering;

/// <summary>
/// Base of what draws with materials. <see cref="sharedMaterials"/> are what the renderer draws
/// with (possibly shared with other renderers); reading <see cref="materials"/> or
/// <see cref="material"/> first replaces every shared slot with the renderer's own copy, so edits
/// through it never reach another renderer or the asset.
/// </summary>
public abstract class Renderer : Behaviour, ISetMember
{
    private Material[] _materials = [];
    [NonSerialized] private bool[]? _owned;
    [NonSerialized] private int _setIndex = -1;

    /// <summary>Casts shadows (a hint; the renderer may ignore it).</summary>
    public bool castShadows = true;

    public bool receiveShadows = true;

    /// <summary>Never moves: the renderer may merge it with other static geometry. Set before the object is enabled.</summary>
    public bool isStatic;

    int ISetMember.SetIndex { get => _setIndex; set => _setIndex = value; }

    /// <summary>Bumped whenever the material array (not a material's properties) changes.</summary>
    [NonSerialized] private int _materialsVersion;

    public int MaterialsVersion => _materialsVersion;

    /// <summary>The materials drawn with, as they are (no copy is made). The array is live: do not resize it.</summary>
    public Material[] sharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value == null ? [] : (Material[])value.Clone();
            _owned = null;
            _materialsVersion++;
        }
    }

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSlot0(value, owned: false);
    }

    /// <summary>
    /// The renderer's own materials: shared ones are copied on first access. The returned array is
    /// the live one (edit its materials in place or assign an array back); assigning makes the given
    /// materials the renderer's own.
    /// </summary>
    public Material[] materials
    {
        get
        {
            EnsureOwned();
            return _materials;
        }
        set
        {
            // The live array given back (read, edited in place, assigned): it is already the renderer's own.
            if (ReferenceEquals(value, _materials) && _owned != null && _owned.Length == _materials.Length && AllOwned(_owned))
            {
                _materialsVersion++;
                return;
            }
            _materials = value == null ? [] : (Material[])value.Clone();
            _owned = new bool[_materials.Length];
            Array.Fill(_owned, true);
            _materialsVersion++;
        }
    }

    /// <summary>The renderer's own first material (copied from the shared one on first access).</summary>
    public Material? material
    {
        get
        {
            if (_materials.Length == 0) return null;
            EnsureOwned();
            return _materials[0];
        }
        set => SetSlot0(value, owned: true);
    }

    private void SetSlot0(Material? value, bool owned)
    {
        if (value == null)
        {
            if (_materials.Length > 0) { _materials = []; _owned = null; _materialsVersion++; }
            return;
        }
        if (_materials.Length == 0)
        {
            _materials = new Material[1];
            _owned = null;
        }
        _materials[0] = value;
        if (_owned != null || owned)
        {
            if (_owned == null || _owned.Length != _materials.Length) _owned = new bool[_materials.Length];
            _owned[0] = owned;
        }
        _materialsVersion++;
    }

    private void EnsureOwned()
    {
        if (_owned != null && _owned.Length == _materials.Length && AllOwned(_owned)) return;
        if (_owned == null || _owned.Length != _materials.Length) Array.Resize(ref _owned, _materials.Length);
        for (int i = 0; i < _materials.Length; i++)
        {
            if (_owned[i]) continue;
            var src = _materials[i];
            _materials[i] = new Material(src) { name = src.name + " (Instance)" };
            _owned[i] = true;
        }
        _materialsVersion++;
    }

    private static bool AllOwned(bool[] owned)
    {
        foreach (var o in owned)
            if (!o) return false;
        return true;
    }

    /// <summary>Copies of a template keep the template's materials shared, except ones it owned: those are copied again.</summary>
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        var src = (Renderer)source;
        _materials = (Material[])src._materials.Clone();
        if (src._owned != null)
        {
            _owned = new bool[_materials.Length];
            for (int i = 0; i < _materials.Length && i < src._owned.Length; i++)
            {
                if (!src._owned[i]) continue;
                _materials[i] = new Material(src._materials[i]);
                _owned[i] = true;
            }
        }
    }
}
