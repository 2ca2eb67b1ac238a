using System.Numerics;
using Shellstep.Platform.Core;

namespace Shellstep.Platform.Packages.Cameras;

/// <summary>
/// The things a camera rig frames: members with a weight and a radius. <see cref="position"/> is
/// the weighted centre of the live members; <see cref="BoundingSphere"/> encloses every member's
/// sphere. Destroyed or inactive members and members of weight 0 count as absent. The group's
/// own position when there is none.
/// </summary>
public sealed class CameraTargetGroup : Behaviour
{
    public struct Target
    {
        public Transform? target;
        public float weight;
        public float radius;
    }

    public List<Target> m_Targets = [];

    public IReadOnlyList<Target> members => m_Targets;

    /// <summary>Adds a member, or updates weight and radius of one already in the group.</summary>
    public void AddMember(Transform t, float weight, float radius)
    {
        ArgumentNullException.ThrowIfNull(t);
        Purge();
        int i = FindMember(t);
        var entry = new Target { target = t, weight = weight, radius = radius };
        if (i >= 0) m_Targets[i] = entry;
        else m_Targets.Add(entry);
    }

    /// <summary>Removes a member; nothing happens when it is not in the group.</summary>
    public void RemoveMember(Transform? t)
    {
        Purge();
        if (t == null) return;
        int i = FindMember(t);
        if (i >= 0) m_Targets.RemoveAt(i);
    }

    /// <summary>Index of the member, or -1.</summary>
    public int FindMember(Transform? t)
    {
        if (t == null) return -1;
        for (int i = 0; i < m_Targets.Count; i++)
            if (ReferenceEquals(m_Targets[i].target, t)) return i;
        return -1;
    }

    public bool IsEmpty
    {
        get
        {
            foreach (var m in m_Targets)
                if (Live(m)) return false;
            return true;
        }
    }

    private static bool Live(in Target m) => m.target.Exists() && m.target.gameObject.activeInHierarchy && m.weight > 0f;

    private void Purge() => m_Targets.RemoveAll(m => !m.target.Exists());

    /// <summary>The weighted centre of the live members.</summary>
    public Vector3 position
    {
        get
        {
            Vector3 sum = Vector3.Zero;
            float w = 0f;
            foreach (var m in m_Targets)
            {
                if (!Live(m)) continue;
                sum += m.target!.position * m.weight;
                w += m.weight;
            }
            return w > 0f ? sum / w : transform.position;
        }
    }

    /// <summary>A sphere about <see cref="position"/> enclosing every live member's own sphere.</summary>
    public (Vector3 center, float radius) BoundingSphere
    {
        get
        {
            var c = position;
            float r = 0f;
            foreach (var m in m_Targets)
            {
                if (!Live(m)) continue;
                r = MathF.Max(r, Vector3.Distance(c, m.target!.position) + MathF.Max(0f, m.radius));
            }
            return (c, r);
        }
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        // the list holds structs, so the copier cannot see the transforms inside: remap them here
        var src = (CameraTargetGroup)source;
        m_Targets = new List<Target>(src.m_Targets.Count);
        foreach (var m in src.m_Targets) m_Targets.Add(m with { target = map.Remap(m.target) });
    }
}
