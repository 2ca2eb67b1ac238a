using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shellstep.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Filters read the query's settings from fields so the delegates are made once (no allocation per query).
    private readonly DynamicTree.RayCastFilterPre _preFilter;
    private readonly DynamicTree.RayCastFilterPost _postFilter;
    private int _queryMask;
    private bool _queryTriggers;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<(Collider Collider, float Distance)> _overlaps = [];
    private static readonly Comparison<(Collider Collider, float Distance)> OverlapOrder = CompareOverlap;

    /// <summary>Up to this many colliders on a query's layers, an overlap looks at them alone instead of the tree.</summary>
    private const int FewColliders = 64;

    private bool Accepts(Collider c)
        => (_queryMask & (1 << c.gameObject.layer)) != 0 && (_queryTriggers || !c.isTrigger);

    private bool PreFilter(IDynamicTreeProxy proxy) => proxy is IColliderShape cs && Accepts(cs.Collider);

    // A ray that starts inside a shape does not hit that shape (Jitter2 reports it with a zero normal).
    private bool PostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    internal bool Raycast(Vector3 origin, Vector3 unitDirection, float maxDistance, int mask, bool hitTriggers, out RaycastHit hit)
    {
        Flush();
        _queryMask = mask;
        _queryTriggers = hitTriggers;
        var o = origin.ToJ();
        var d = unitDirection.ToJ();
        bool found = false;
        IDynamicTreeProxy? proxy = null;
        JVector normal = default;
        float lambda = 0f;
        // Hits are always the tree's own (equally near shapes settled after); the asked layers'
        // shapes alone can only tell that nothing is in the way.
        if (!AmongFew(o, d, maxDistance, mask, needHit: true, out _))
            found = float.IsPositiveInfinity(maxDistance)
                ? _world.DynamicTree.RayCast(o, d, _preFilter, _postFilter, out proxy, out normal, out lambda)
                : _world.DynamicTree.RayCast(o, d, maxDistance, _preFilter, _postFilter, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape)
        {
            hit = default;
            return false;
        }
        NearestOfEquals(o, d, maxDistance, ref proxy!, ref normal, ref lambda);
        var cs = (IColliderShape)proxy;
        hit = new RaycastHit
        {
            point = origin + unitDirection * lambda,
            normal = normal.ToV(),
            distance = lambda,
            collider = cs.Collider,
        };
        return true;
    }

    /// <summary>Hits this close to the nearest one count as equally near.</summary>
    private const float EqualHit = 1e-5f;

    /// <summary>
    /// Among the shapes the ray hits as near as the tree's answer (two floors side by side, the ray
    /// down onto their seam), the one to report, whatever the tree's walk met first: the walk
    /// follows the tree's shape, which is not the same in every process, and the same run must give
    /// the same answer. The lowest world box wins (x, then z, then y, then the far corner), which
    /// the poses alone decide.
    /// </summary>
    private void NearestOfEquals(JVector origin, JVector direction, float maxDistance, ref IDynamicTreeProxy proxy, ref JVector normal, ref float lambda)
    {
        float tie = lambda + EqualHit * Math.Max(1f, lambda);
        var at = origin + direction * lambda;
        var r = new JVector(1e-3f);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, new JBoundingBox(at - r, at + r));
        for (int i = 0; i < _candidates.Count; i++)
        {
            var other = _candidates[i];
            if (ReferenceEquals(other, proxy) || !PreFilter(other) || other is not IRayCastable castable) continue;
            if (!castable.RayCast(origin, direction, out var n, out float l) || !(l <= maxDistance) || l > tie) continue;
            if (!(l > 0f || n.LengthSquared() > 0f)) continue; // the ray starts inside it
            if (!LowerBox(other.WorldBoundingBox, proxy.WorldBoundingBox)) continue;
            proxy = other;
            normal = n;
            lambda = l;
        }
        _candidates.Clear();
    }

    private static bool LowerBox(in JBoundingBox a, in JBoundingBox b)
    {
        if (a.Min.X != b.Min.X) return a.Min.X < b.Min.X;
        if (a.Min.Z != b.Min.Z) return a.Min.Z < b.Min.Z;
        if (a.Min.Y != b.Min.Y) return a.Min.Y < b.Min.Y;
        if (a.Max.X != b.Max.X) return a.Max.X < b.Max.X;
        if (a.Max.Z != b.Max.Z) return a.Max.Z < b.Max.Z;
        return a.Max.Y < b.Max.Y;
    }

    /// <summary>Whether the ray hits anything (the answer of <see cref="Raycast"/>, without saying what).</summary>
    internal bool RaycastAny(Vector3 origin, Vector3 unitDirection, float maxDistance, int mask, bool hitTriggers)
    {
        Flush();
        _queryMask = mask;
        _queryTriggers = hitTriggers;
        var o = origin.ToJ();
        var d = unitDirection.ToJ();
        if (AmongFew(o, d, maxDistance, mask, needHit: false, out bool any)) return any;
        return float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _preFilter, _postFilter, out _, out _, out _)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _preFilter, _postFilter, out _, out _, out _);
    }

    /// <summary>
    /// A sight line through a crowd walks the tree past every body in it. When the asked layers hold
    /// few shapes (or at most half of the tree), their shapes alone answer the ray as the tree would:
    /// the tree tests a shape exactly only when the ray enters the box it keeps for the shape before
    /// the ray's end (its walk enters every box around that one first), and reports a hit when the
    /// exact test finds one before the end. True when <paramref name="any"/> is that answer: always
    /// when no box is entered; with <paramref name="needHit"/> false, also when a shape is hit.
    /// False when only the tree can answer (it must say what is hit, or the layers hold too much).
    /// </summary>
    private bool AmongFew(JVector origin, JVector direction, float maxDistance, int mask, bool needHit, out bool any)
    {
        any = false;
        if (!GatherNear(origin, maxDistance, mask)) return false;
        int answer = RayAmongNear(origin, direction, maxDistance, needHit);
        _nearShapes.Clear();
        if (answer < 0) return false;
        any = answer > 0;
        return true;
    }

    /// <summary>
    /// The ray against the gathered shapes: 1 when one is hit before the end, 0 when none is, -1 when
    /// <paramref name="needHit"/> and a box is entered (only the tree can say which shape it hits).
    /// </summary>
    private int RayAmongNear(JVector origin, JVector direction, float maxDistance, bool needHit)
    {
        var nodes = _world.DynamicTree.Nodes;
        for (int k = 0; k < _nearShapes.Count; k++)
        {
            var shape = _nearShapes[k];
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if (!nodes[node].ExpandedBox.RayIntersect(origin, direction, out float enter) || enter > maxDistance) continue;
            if (needHit) return -1;
            if (!((IRayCastable)shape).RayCast(origin, direction, out var n, out float at) || !(at < maxDistance)) continue;
            if (!(at > 0f || n.LengthSquared() > 0f)) continue; // the ray starts inside it
            return 1;
        }
        return 0;
    }

    // The shapes on the asked layers near the origin of a batch of sight lines.
    private readonly List<RigidBodyShape> _nearShapes = [];

    /// <summary>
    /// Whether something on <paramref name="mask"/> lies in the way of each ray from one origin (unit
    /// directions; a NaN length marks a ray refused before it came here, answered false): the answers
    /// <see cref="RaycastAny"/> gives one by one. The asked layers' shapes whose tree boxes the rays'
    /// reach can meet are gathered once, and every ray tests those alone, as <see cref="AmongFew"/>
    /// does for one ray; where that one would leave the answer to the tree, every ray goes there.
    /// </summary>
    internal void RaycastMany(Vector3 origin, ReadOnlySpan<Vector3> units, ReadOnlySpan<float> lengths, Span<bool> blocked, int mask, bool hitTriggers)
    {
        Flush();
        _queryMask = mask;
        _queryTriggers = hitTriggers;
        float reach = 0f;
        for (int i = 0; i < lengths.Length; i++)
            if (lengths[i] > reach) reach = lengths[i];
        var o = origin.ToJ();
        if (!GatherNear(o, reach, mask))
        {
            for (int i = 0; i < lengths.Length; i++)
                blocked[i] = !float.IsNaN(lengths[i]) && RaycastAny(origin, units[i], lengths[i], mask, hitTriggers);
            return;
        }
        for (int i = 0; i < lengths.Length; i++)
            blocked[i] = !float.IsNaN(lengths[i]) && RayAmongNear(o, units[i].ToJ(), lengths[i], needHit: false) > 0;
        _nearShapes.Clear();
    }

    /// <summary>
    /// The asked layers' shapes whose tree boxes meet the box of <paramref name="reach"/> around
    /// <paramref name="origin"/> (a ray no longer than that from there enters no other box), in layer
    /// and filing order; false where only the tree can answer (the layers hold too much, or a shape
    /// is not the tree's leaf).
    /// </summary>
    private bool GatherNear(JVector origin, float reach, int mask)
    {
        _nearShapes.Clear();
        // Past half of everything, the tree's walk is cheaper (measured: the turret's search with
        // 10 and 200 soldiers about).
        int most = Math.Max(FewColliders, _shapeById.Count / 2);
        if (CollidersIn(mask) > most) return false;
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        // A tree of one shape tests it without its box.
        if (tree.Root < 0 || (uint)tree.Root >= (uint)nodes.Length || nodes[tree.Root].IsLeaf) return false;
        var r = new JVector(reach);
        var around = new JBoundingBox(origin - r, origin + r);
        int shapes = 0;
        for (int l = 0; l < 32; l++)
        {
            if ((mask & (1 << l)) == 0) continue;
            var list = _byLayer[l];
            for (int i = 0; i < list.Count; i++)
            {
                var cs = list[i].shapes;
                shapes += cs.Length;
                if (shapes > most) return false;
                for (int k = 0; k < cs.Length; k++)
                {
                    var shape = cs[k];
                    if (!PreFilter(shape)) continue;
                    int node = ((IDynamicTreeProxy)shape).NodePtr;
                    // Not (or no longer) a leaf of the tree: only the tree can answer.
                    if ((uint)node >= (uint)nodes.Length || !ReferenceEquals(nodes[node].Proxy, shape)) return false;
                    ref readonly var box = ref nodes[node].ExpandedBox;
                    if (box.Max.X < around.Min.X || box.Min.X > around.Max.X || box.Max.Y < around.Min.Y || box.Min.Y > around.Max.Y
                        || box.Max.Z < around.Min.Z || box.Min.Z > around.Max.Z) continue;
                    _nearShapes.Add(shape);
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Colliders whose surface lies within <paramref name="radius"/> of <paramref name="center"/>,
    /// nearest surface first (distance 0 when the centre is inside), equal distances by creation order.
    /// Returns the number found; at most <paramref name="results"/>.Length are written.
    /// </summary>
    internal int OverlapSphere(Vector3 center, float radius, int mask, bool hitTriggers, Collider[]? results, List<Collider>? into, float[]? distances = null)
    {
        Flush();
        _queryMask = mask;
        _queryTriggers = hitTriggers;
        var r = new JVector(radius);
        var c = center.ToJ();
        var box = new JBoundingBox(c - r, c + r);
        _candidates.Clear();
        if (CollidersIn(mask) <= FewColliders)
        {
            // Few colliders on the asked layers: their shapes alone, not everything in the box.
            for (int l = 0; l < 32; l++)
            {
                if ((mask & (1 << l)) == 0) continue;
                var list = _byLayer[l];
                for (int i = 0; i < list.Count; i++)
                    foreach (var s in list[i].shapes) _candidates.Add(s);
            }
        }
        else
        {
            var sink = new ProxySink(_candidates);
            _world.DynamicTree.Query(ref sink, box);
        }
        _overlaps.Clear();
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape cs || !Accepts(cs.Collider)) continue;
            var wb = proxy.WorldBoundingBox;
            if (JBoundingBox.Disjoint(wb, box)) continue;
            float dist = DistanceToShape(center, (RigidBodyShape)proxy, out _);
            if (dist > radius) continue;
            // A collider of one shape (all but meshes) meets the query once: no earlier entry to look for.
            var shapes = cs.Collider.shapes;
            if (shapes.Length == 1 && ReferenceEquals(shapes[0], proxy)) _overlaps.Add((cs.Collider, dist));
            else AddNearest(cs.Collider, dist);
        }
        _candidates.Clear();
        _overlaps.Sort(OverlapOrder);
        int n = _overlaps.Count;
        if (results != null)
        {
            n = Math.Min(n, results.Length);
            for (int i = 0; i < n; i++) results[i] = _overlaps[i].Collider;
            if (distances != null)
                for (int i = 0; i < n && i < distances.Length; i++) distances[i] = _overlaps[i].Distance;
        }
        if (into != null)
            foreach (var o in _overlaps) into.Add(o.Collider);
        _overlaps.Clear();
        return n;
    }

    private void AddNearest(Collider c, float dist)
    {
        // A mesh collider has one shape per triangle: keep its nearest.
        for (int i = 0; i < _overlaps.Count; i++)
        {
            if (_overlaps[i].Collider != c) continue;
            if (dist < _overlaps[i].Distance) _overlaps[i] = (c, dist);
            return;
        }
        _overlaps.Add((c, dist));
    }

    private static int CompareOverlap((Collider Collider, float Distance) a, (Collider Collider, float Distance) b)
    {
        int d = a.Distance.CompareTo(b.Distance);
        return d != 0 ? d : a.Collider.InstanceId.CompareTo(b.Collider.InstanceId);
    }

    /// <summary>Distance from a point to a shape's surface (0 inside) and the shape's nearest point.</summary>
    internal static float DistanceToShape(Vector3 point, RigidBodyShape shape, out Vector3 closest)
    {
        var body = shape.RigidBody;
        var ori = body.Orientation;
        // Primitives are measured exactly in their own frame; anything else goes through GJK.
        var inner = shape is TransformedShape ts ? ts.OriginalShape : shape;
        if (inner is ColliderSphereShape or ColliderBoxShape or ColliderCapsuleShape)
        {
            var bodyRot = ori.ToQ();
            var bodyPos = body.Position.ToV();
            var q = Vector3.Transform(point - bodyPos, Quaternion.Conjugate(bodyRot));
            Vector3 translation = Vector3.Zero;
            JMatrix m = JMatrix.Identity;
            if (shape is TransformedShape t)
            {
                translation = t.Translation.ToV();
                m = t.Transformation;
                var rel = (q - translation).ToJ();
                q = JVector.TransposedTransform(rel, m).ToV();
            }
            float d = LocalDistance(inner, q, out var local);
            var back = JVector.Transform(local.ToJ(), m).ToV() + translation;
            closest = bodyPos + Vector3.Transform(back, bodyRot);
            return d;
        }
        var pos = (body.Position.ToV() - point).ToJ();
        var p = new PointSupport();
        if (!NarrowPhase.Distance(p, shape, ori, pos, out _, out var pointB, out _, out float distance))
        {
            closest = point;
            return 0f;
        }
        closest = point + pointB.ToV();
        return distance;
    }

    private static float LocalDistance(RigidBodyShape primitive, Vector3 q, out Vector3 closest)
    {
        switch (primitive)
        {
            case ColliderSphereShape s:
            {
                float len = q.Length();
                float r = s.Radius;
                if (len <= r) { closest = q; return 0f; }
                closest = q * (r / len);
                return len - r;
            }
            case ColliderBoxShape b:
            {
                var half = b.Size.ToV() * 0.5f;
                closest = Vector3.Clamp(q, -half, half);
                return Vector3.Distance(q, closest);
            }
            default:
            {
                var c = (ColliderCapsuleShape)primitive;
                float h = c.Length * 0.5f;
                var axisPoint = new Vector3(0, Math.Clamp(q.Y, -h, h), 0);
                var d = q - axisPoint;
                float len = d.Length();
                float r = c.Radius;
                if (len <= r) { closest = q; return 0f; }
                closest = axisPoint + d * (r / len);
                return len - r;
            }
        }
    }
}
