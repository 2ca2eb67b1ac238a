using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Platform.Physics;

/// <summary>
/// World settings and queries. Settings (gravity, the layer collision table, whether queries see
/// triggers) are global like project settings and outlive scenes and engines; <see cref="ResetSettings"/>
/// restores the defaults. Queries never allocate except <see cref="OverlapSphere"/>, which returns a new array.
/// </summary>
public static class Physics
{
    /// <summary>Every layer except "IgnoreRaycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    public const int IgnoreRaycastLayer = 2;

    private static readonly uint[] IgnoredPairs = new uint[32];

    /// <summary>Bumped on every change of the layer collision table (physics worlds keep a copy for their tree).</summary>
    internal static int LayerTableVersion { get; private set; }

    internal static void CopyLayerTable(uint[] into) => Array.Copy(IgnoredPairs, into, IgnoredPairs.Length);
    private static Vector3 _gravity = new(0f, -9.81f, 0f);

    public static Vector3 gravity
    {
        get => _gravity;
        set
        {
            if (!Guard.Finite(value, "gravity", null)) return;
            _gravity = value;
        }
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public static bool queriesHitTriggers { get; set; }

    public static void ResetSettings()
    {
        _gravity = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = false;
        Array.Clear(IgnoredPairs);
        LayerTableVersion++;
    }

    // ---- layer collision table --------------------------------------------------------------

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Debug.LogError($"layer collision {layer1}/{layer2} is outside 0..31");
            return;
        }
        if (ignore)
        {
            IgnoredPairs[layer1] |= 1u << layer2;
            IgnoredPairs[layer2] |= 1u << layer1;
        }
        else
        {
            IgnoredPairs[layer1] &= ~(1u << layer2);
            IgnoredPairs[layer2] &= ~(1u << layer1);
        }
        LayerTableVersion++;
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => LayersIgnore(layer1, layer2);

    internal static bool LayersIgnore(int a, int b) => (uint)a < 32 && (uint)b < 32 && (IgnoredPairs[a] & (1u << b)) != 0;

    // ---- ray casts --------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Colliders that contain the origin are not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!CheckRay(origin, direction, maxDistance, out var unit)) return false;
        var world = PhysicsWorld.Current;
        if (world == null) return false;
        return world.Raycast(origin, unit, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out hitInfo);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!CheckRay(origin, direction, maxDistance, out var unit)) return false;
        var world = PhysicsWorld.Current;
        return world != null && world.RaycastAny(origin, unit, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction));
    }

    /// <summary>
    /// For each ray from <paramref name="origin"/> (a direction and its length), whether something on
    /// <paramref name="layerMask"/> lies in the way: the answer <see cref="Raycast(Vector3, Vector3, float, int, QueryTriggerInteraction)"/>
    /// gives for it, refusals included, from one look at what is near the origin (a turret's sight
    /// lines to everything in its view).
    /// </summary>
    public static void RaycastMany(Vector3 origin, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> maxDistances, Span<bool> blocked,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n = directions.Length;
        if (maxDistances.Length != n || blocked.Length < n) throw new ArgumentException("one length and one answer for each direction");
        var world = PhysicsWorld.Current;
        Span<Vector3> units = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        Span<float> lengths = n <= 64 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++)
        {
            bool ok = CheckRay(origin, directions[i], maxDistances[i], out units[i]);
            lengths[i] = ok && world != null ? maxDistances[i] : float.NaN;
        }
        if (world == null)
        {
            blocked[..n].Clear();
            return;
        }
        world.RaycastMany(origin, units, lengths, blocked[..n], layerMask, HitsTriggers(queryTriggerInteraction));
    }

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>True when something on <paramref name="layerMask"/> lies on the segment between the two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var d = end - start;
        float len = d.Length();
        if (Guard.IsFinite(d) && len <= 1e-9f) return false;
        return Raycast(start, d, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    // ---- overlaps ---------------------------------------------------------------------------

    /// <summary>
    /// Colliders within <paramref name="radius"/> of <paramref name="center"/>, nearest first by the
    /// distance from the centre to each collider's closest point (0 when the centre is inside);
    /// equal distances in creation order. Allocates the returned array.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!CheckSphere(center, radius)) return [];
        var world = PhysicsWorld.Current;
        if (world == null) return [];
        var list = new List<Collider>();
        world.OverlapSphere(center, radius, layerMask, HitsTriggers(queryTriggerInteraction), null, list);
        return list.ToArray();
    }

    /// <summary>
    /// <see cref="OverlapSphere"/> into a caller's buffer, without allocating. Returns how many were
    /// written; when the buffer is too small the nearest ones are kept.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!CheckSphere(center, radius)) return 0;
        var world = PhysicsWorld.Current;
        if (world == null) return 0;
        return world.OverlapSphere(center, radius, layerMask, HitsTriggers(queryTriggerInteraction), results, null);
    }

    /// <summary>
    /// <see cref="OverlapSphereNonAlloc(Vector3, float, Collider[], int, QueryTriggerInteraction)"/> that also
    /// writes each collider's distance (centre to its nearest surface point, 0 inside) beside it: one
    /// query answers every smaller radius about the same centre as well (those within it come first).
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, float[] distances, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        ArgumentNullException.ThrowIfNull(distances);
        if (!CheckSphere(center, radius)) return 0;
        var world = PhysicsWorld.Current;
        if (world == null) return 0;
        return world.OverlapSphere(center, radius, layerMask, HitsTriggers(queryTriggerInteraction), results, null, distances);
    }

    /// <summary>True when any collider on the mask lies within the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!CheckSphere(position, radius)) return false;
        var world = PhysicsWorld.Current;
        return world != null && world.OverlapSphere(position, radius, layerMask, HitsTriggers(queryTriggerInteraction), null, null) > 0;
    }

    // ---- input checks -----------------------------------------------------------------------

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => queriesHitTriggers,
    };

    private static bool CheckRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = default;
        if (!Guard.Finite(origin, "ray origin", null) || !Guard.Finite(direction, "ray direction", null)) return false;
        if (float.IsNaN(maxDistance)) { Debug.LogError("refused ray with NaN length"); return false; }
        if (maxDistance < 0f) return false;
        float len = direction.Length();
        if (len < 1e-12f) { Debug.LogError("refused ray with zero-length direction"); return false; }
        unit = direction / len;
        return true;
    }

    private static bool CheckSphere(Vector3 center, float radius)
    {
        if (!Guard.Finite(center, "overlap centre", null) || !Guard.Finite(radius, "overlap radius", null)) return false;
        if (radius < 0f) { Debug.LogError($"refused overlap with negative radius {radius}"); return false; }
        return true;
    }
}
