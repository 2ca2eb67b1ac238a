using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Physics;

namespace Shellstep.Platform.Navigation;

/// <summary>
/// Bakes the walkable surfaces of the running scene from its colliders (<see cref="BuildNavMesh"/>)
/// and makes the result the active mesh for <see cref="NavMesh"/> queries and agents. Baked
/// geometry: enabled, non-trigger colliders on active objects in <see cref="layerMask"/>, static
/// or on kinematic bodies; colliders moved by dynamic bodies, on agents, or on objects tagged with
/// one of <see cref="ignoredTags"/> are left out. Boxes count as solids, spheres and capsules as the
/// boxes around them, mesh colliders as surface triangles.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public CollectObjects collectObjects = CollectObjects.All;

    /// <summary>Layers whose colliders are baked; all but "IgnoreRaycast" by default.</summary>
    public LayerMask layerMask = ~(1 << 2);

    /// <summary>Objects with one of these tags are not baked.</summary>
    public string[] ignoredTags = [];

    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    public float maxSlope = 45f;
    public float stepHeight = 0.4f;
    public float cellSize = 0.25f;
    public float cellHeight = 0.1f;

    [NonSerialized] private NavMeshData? _data;
    [NonSerialized] private readonly NavGeometry _geometry = new();
    [NonSerialized] private readonly List<Collider> _colliders = [];

    /// <summary>The mesh of the last bake, or null.</summary>
    public NavMeshData? navMeshData => _data;

    /// <summary>Number of colliders the last bake used.</summary>
    public int collectedColliderCount { get; private set; }

    /// <summary>
    /// Bakes now and makes the mesh active. Bad settings (negative or non-finite sizes) are
    /// refused with an error line and leave the previous mesh in place.
    /// </summary>
    public void BuildNavMesh()
    {
        var settings = Settings();
        CollectGeometry(null);
        NavMeshData data;
        try
        {
            // The same geometry baked before (or being baked ahead) gives its mesh at once.
            data = NavBakeCache.Get(_geometry, settings);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Debug.LogError($"navigation bake on '{name}' refused: {e.Message}");
            return;
        }
        _data = data;
        var module = NavigationModule.Current;
        if (module != null && isActiveAndEnabled)
        {
            module.activeMesh = data;
            module.activeSurface = this;
        }
    }

    /// <summary>
    /// Starts baking, on a worker thread, the surface this scene will have once
    /// <paramref name="template"/> is copied in at <paramref name="position"/> and
    /// <paramref name="rotation"/>, so that <see cref="BuildNavMesh"/> after the copy finds it ready.
    /// With <paramref name="startAfter"/> the bake waits for that to finish (work more urgent than it
    /// goes first), or for the copy's own bake asking for it, whichever comes first. Nothing changes
    /// in the scene; bad settings only skip the bake ahead.
    /// </summary>
    public void BakeAhead(GameObject template, Vector3 position, Quaternion rotation, Task? startAfter = null)
    {
        var settings = Settings();
        try { settings.Validate(); }
        catch (ArgumentOutOfRangeException) { return; }
        // Placed where the copy will stand, the template's transforms give the copy's world poses bit for bit.
        var t = template.transform;
        var (oldPosition, oldRotation) = (t.localPosition, t.localRotation);
        t.localPosition = position;
        t.localRotation = rotation;
        try
        {
            CollectGeometry(template);
        }
        finally
        {
            t.localPosition = oldPosition;
            t.localRotation = oldRotation;
        }
        NavBakeCache.BakeAhead(_geometry, settings, startAfter);
    }

    private NavMeshBuildSettings Settings() => new()
    {
        agentRadius = agentRadius,
        agentHeight = agentHeight,
        maxSlope = maxSlope,
        stepHeight = stepHeight,
        cellSize = cellSize,
        cellHeight = cellHeight,
    };

    /// <summary>Drops the baked mesh (and deactivates it when it is the active one).</summary>
    public void RemoveData()
    {
        Deactivate();
        _data = null;
    }

    public override void OnEnable()
    {
        var module = NavigationModule.Current;
        if (module != null && _data != null && module.activeMesh == null)
        {
            module.activeMesh = _data;
            module.activeSurface = this;
        }
    }

    public override void OnDisable() => Deactivate();

    private void Deactivate()
    {
        var module = NavigationModule.Active;
        if (module != null && ReferenceEquals(module.activeSurface, this))
        {
            module.activeMesh = null;
            module.activeSurface = null;
        }
    }

    /// <summary>The scene's colliders (or this object's children), and those of <paramref name="extra"/>
    /// (a template about to be copied in) after them, where a copy's would come.</summary>
    private void CollectGeometry(GameObject? extra)
    {
        _geometry.Clear();
        _colliders.Clear();
        var scratch = new List<Collider>();
        if (collectObjects == CollectObjects.Children)
        {
            gameObject.GetComponentsInChildren(false, scratch);
            _colliders.AddRange(scratch);
        }
        else
        {
            var engine = Engine.Current;
            if (engine != null)
                foreach (var go in engine.ActiveScene.AllObjects())
                {
                    if (!go.activeInHierarchy) continue;
                    go.GetComponents(scratch);
                    _colliders.AddRange(scratch);
                }
        }
        int used = 0;
        foreach (var c in _colliders)
        {
            if (!Accepts(c)) continue;
            if (AddCollider(c)) used++;
        }
        _colliders.Clear();
        if (extra != null)
        {
            // A template is dormant: take what will be active and enabled in its copy.
            extra.GetComponentsInChildren(true, scratch);
            foreach (var c in scratch)
                if (c.enabled && ActiveInCopy(c.transform, extra.transform) && Accepts(c, templatePart: true) && AddCollider(c)) used++;
        }
        collectedColliderCount = used;
    }

    private static bool ActiveInCopy(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p == root ? null : p.parent)
            if (!p.gameObject.activeSelf) return false;
        return true;
    }

    private bool Accepts(Collider c, bool templatePart = false)
    {
        if ((!templatePart && !c.isActiveAndEnabled) || c.isTrigger) return false;
        var go = c.gameObject;
        if (!layerMask.Contains(go.layer)) return false;
        foreach (var t in ignoredTags)
            if (go.CompareTag(t)) return false;
        var body = go.GetComponentInParent<Rigidbody>(templatePart);
        if (body != null && body.enabled && !body.isKinematic) return false;
        var agent = go.GetComponentInParent<NavMeshAgent>(templatePart);
        if (agent != null) return false;
        return true;
    }

    private bool AddCollider(Collider c)
    {
        var t = c.transform;
        var scale = t.lossyScale;
        var rotation = t.rotation;
        switch (c)
        {
            case BoxCollider box:
                _geometry.AddBox(t.TransformPoint(box.center), Vector3.Abs(box.size * scale) * 0.5f, rotation);
                return true;
            case SphereCollider sphere:
            {
                var a = Vector3.Abs(scale);
                _geometry.AddSphere(t.TransformPoint(sphere.center), sphere.radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
                return true;
            }
            case CapsuleCollider capsule:
            {
                var a = Vector3.Abs(scale);
                float axisScale = capsule.direction switch { 0 => a.X, 1 => a.Y, _ => a.Z };
                float radialScale = capsule.direction switch { 0 => MathF.Max(a.Y, a.Z), 1 => MathF.Max(a.X, a.Z), _ => MathF.Max(a.X, a.Y) };
                // The bake's capsule lies along local Y; turn X and Z capsules onto it.
                var axis = capsule.direction switch
                {
                    0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
                    2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                    _ => Quaternion.Identity,
                };
                _geometry.AddCapsule(t.TransformPoint(capsule.center), capsule.radius * radialScale, capsule.height * axisScale, rotation * axis);
                return true;
            }
            case MeshCollider mesh:
                if (mesh.triangles.Length == 0) return false;
                _geometry.AddMesh(mesh.vertices, mesh.triangles, t.localToWorldMatrix);
                return true;
            default:
                return false;
        }
    }
}
