/*
 * Keeps a tree of local poses and derives world matrices from them on demand. Writes to
 * world-space properties are converted into the parent's space and end up in the local fields,
 * after which Invalidate marks the node and its clean descendants dirty. Reading a world value
 * calls Recompute, which first brings the parent up to date, so a clean node has clean ancestors.
 * SetParent wraps the linking done by SetParentRaw with cycle and template checks, scene root
 * lists and the active state. The caches take no lock, and even a getter can write them.
 */
using System.Numerics;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.Core;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. World matrices are cached
/// and recomputed lazily; a change marks the subtree dirty (an already dirty node has dirty
/// descendants, so the walk stops there).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// SetParentRaw keeps this list in step with each child's _parent. Its order is the sibling
    /// order, which decides which of several equal names Find picks.
    /// </summary>
    internal readonly List<Transform> children = new(0);

    private Matrix4x4 _world = Matrix4x4.Identity;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first read builds the matrix. While it is true the descendants must
    /// be dirty too, because Invalidate stops at a dirty node.
    /// </summary>
    private bool _worldDirty = true;
    /// <summary>
    /// Separate from _worldDirty so that a matrix is inverted only when worldToLocalMatrix is read.
    /// </summary>
    private bool _inverseDirty = true;

    /// <summary>Set whenever the world pose changes (also through an ancestor); readers reset it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Told when the local position or the parent changes: a UI element lays out only what moved.</summary>
    internal ITransformWatcher? watcher;

    /// <summary>Bumped on every change of this node's world pose; lets systems detect moves cheaply.</summary>
    public int WorldVersion { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    // ---- local ------------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (!Guard.Finite(value, "localPosition", this)) return;
            var was = _localPosition;
            _localPosition = value;
            Invalidate();
            // Runs after Invalidate, so a watcher that reads the world pose gets the new one. A
            // move in Z alone, or writing the same X and Y again, does not notify it.
            if (watcher != null && (was.X != value.X || was.Y != value.Y)) watcher.LocalPositionChanged();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            if (!Guard.Finite(value, "localRotation", this)) return;
            // CreateFromQuaternion in Recompute expects unit length; normalizing here also stops
            // rounding from building up over repeated Rotate calls.
            _localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (!Guard.Finite(value, "localScale", this)) return;
            _localScale = value;
            Invalidate();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => localRotation = Mathx.Euler(value);
    }

    // ---- world ------------------------------------------------------------------------------

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty) Recompute();
            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (_worldDirty) Recompute();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_world, out _worldInverse);
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (!Guard.Finite(value, "position", this)) return;
            // With an unrotated parent at (10,0,0) and scale 2, world (14,0,0) is stored as
            // (2,0,0). The localPosition setter then checks the converted value, invalidates and
            // notifies the watcher.
            localPosition = _parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (_worldDirty) Recompute();
            return _worldRotation;
        }
        set
        {
            if (!Guard.Finite(value, "rotation", this)) return;
            // Solves world = parent * local for local, matching the order in which Recompute
            // composes rotations.
            localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => Mathx.ToEuler(rotation);
        set => rotation = Mathx.Euler(value);
    }

    /// <summary>World scale ignoring skew: the product of the local scales up the chain.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Mathx.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Builds the rotation from the X axis alone, so the previous rotation, including any roll
        // about that axis, is replaced and not adjusted.
        set => rotation = Mathx.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Mathx.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Both values are checked before either is stored, so a refused one leaves the whole pose
        // unchanged. Writing the fields directly also means one Invalidate instead of two.
        if (!Guard.Finite(pos, "localPosition", this) || !Guard.Finite(rot, "localRotation", this)) return;
        var was = _localPosition;
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        Invalidate();
        if (watcher != null && (was.X != pos.X || was.Y != pos.Y)) watcher.LocalPositionChanged();
    }

    // ---- operations -------------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>
    /// Uses the rotation only, so length is kept. With a scale of 2, TransformVector doubles a
    /// vector's length and this method does not; neither adds the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, Space space = Space.Self)
        => position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulers, Space space = Space.Self)
    {
        var q = Mathx.Euler(eulers);
        // The right-hand factor applies first, so q turns about the node's own axes; in the world
        // branch q is on the left and turns about world axes.
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float angle, Space space = Space.Self)
    {
        if (space == Space.Self) localRotation = _localRotation * Mathx.AngleAxis(angle, axis);
        else rotation = Mathx.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Mathx.AngleAxis(angle, axis);
        var pos = position;
        // Rotates the offset from the pivot: a half turn about Y around (1,0,0) takes (3,0,0) to
        // (-1,0,0). The node's own rotation then gets the same q, so it keeps facing the pivot the
        // same way.
        position = point + Vector3.Transform(pos - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target at almost the same position gives no usable direction, so the rotation stays as
        // it is. Comparing squares avoids a square root.
        if (dir.LengthSquared() <= Mathx.Epsilon * Mathx.Epsilon) return;
        rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    // ---- hierarchy --------------------------------------------------------------------------

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // IsChildOf also returns true for the node itself, so this refuses self-parenting as well.
        // A cycle would make root, IsChildOf and Recompute run without end.
        if (newParent != null && newParent.IsChildOf(this))
        {
            Debug.LogError($"cannot parent '{name}' under its own descendant '{newParent.name}'");
            return;
        }
        var go = gameObject;
        if (newParent != null && newParent.gameObject.isTemplate != go.isTemplate)
        {
            Debug.LogError($"cannot mix template and scene objects: '{name}' under '{newParent.name}'");
            return;
        }
        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        // The world pose has to be read while the old parent is still linked. When the flag is
        // false the local values are kept, and the world pose follows the new parent.
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        var scene = go.scene;
        // Must run before SetParentRaw overwrites _parent, which is what tells whether the node
        // was a root.
        if (_parent == null) scene?.RemoveRoot(go);
        SetParentRaw(newParent);
        if (newParent == null) scene?.AddRoot(go);
        if (worldPositionStays)
        {
            // Solves the local pose against the new parent: a world scale of 6 under a parent
            // scale of 2 becomes 3. Scale is matched per axis through lossyScale, so skew is not
            // reproduced.
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            _localRotation = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            _localPosition = newParent == null ? wp : Vector3.Transform(wp, newParent.worldToLocalMatrix);
        }
        // The local fields were written directly, and a watcher called from SetParentRaw may
        // already have read, and so cached, a world pose built from the old values.
        Invalidate();
        watcher?.ParentChanged();
        if (!go.isTemplate) Lifecycle.RefreshActiveState(go);
    }

    /// <summary>
    /// Falls back to the undivided scale when the parent's is practically zero, which avoids an
    /// infinite or NaN local scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Links without lifecycle or scene bookkeeping (construction and cloning).</summary>
    internal void SetParentRaw(Transform? newParent)
    {
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        Invalidate();
        watcher?.ParentChanged();
    }

    /// <summary>
    /// The walk starts at this node, so a transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// A root asks its scene for the index, and a root without a scene reports 0.
    /// </summary>
    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? gameObject.scene?.RootIndex(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent.children;
        list.Remove(this);
        // The node is already removed, so the index refers to the shortened list: moving A to 1 in
        // A, B, C gives B, A, C. Clamping to Count lets int.MaxValue mean last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a descendant by slash path ("a/b").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first match in sibling order and never backtracks: if two children are
            // named "a", "a/b" searches only the first.
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        // Each SetParent call removes the child from this list, so going backwards keeps the
        // remaining indices valid.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    // ---- cache ------------------------------------------------------------------------------

    private void Invalidate()
    {
        hasChanged = true;
        WorldVersion++;
        // The version and flag above are updated even for a dirty node, but descendants are
        // visited only on the change from clean to dirty. Several writes between two reads
        // therefore cost one walk.
        if (_worldDirty) return;
        _worldDirty = true;
        _inverseDirty = true;
        var list = children;
        for (int i = 0; i < list.Count; i++) list[i].Invalidate();
    }

    private void Recompute()
    {
        // System.Numerics multiplies row vectors from the left, so scale applies first, then
        // rotation, then translation; for the same reason the parent's matrix goes on the right
        // below.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.localToWorldMatrix;
            // Rotation is composed separately because the world matrix also contains scale and
            // possibly skew, from which it could not be read directly.
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
        _inverseDirty = true;
    }
}
