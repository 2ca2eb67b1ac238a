using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;

namespace Shellstep.Game.Combat.Impacts;

/// <summary>
/// Shows the impact effect of the material a shot hit, from one pool per material; a material it
/// does not know (or none) gets the first listed effect. One manager per scene.
/// </summary>
public class BulletImpactManager : Behaviour
{
    [Serializable]
    public sealed class BulletImpact
    {
        public Material? Material;
        public PoolableObject? CollisionParticleSystem;
    }

    public List<BulletImpact> BulletImpacts = [];
    public Dictionary<Material, ObjectPool> BulletImpactDictionary = [];
    private int ParticleSystemBuffer = 5;
    private static BulletImpactManager? _instance;

    public static BulletImpactManager? Instance => _instance.Exists() ? _instance : null;

    public override void Awake()
    {
        if (_instance.Exists() && _instance != this)
        {
            Debug.LogError("Multiple BulletImpactManagers! Destroying the newest one: " + name);
            Destroy(gameObject);
            return;
        }
        _instance = this;
        foreach (var impact in BulletImpacts)
        {
            if (impact.Material == null || impact.CollisionParticleSystem == null) continue;
            BulletImpactDictionary[impact.Material] = ObjectPool.CreateInstance(impact.CollisionParticleSystem, ParticleSystemBuffer);
        }
    }

    public void SpawnBulletImpact(Vector3 Position, Vector3 Forward, Material? HitMaterial)
    {
        if (HitMaterial == null || !BulletImpactDictionary.ContainsKey(HitMaterial))
        {
            if (BulletImpacts.Count == 0 || BulletImpacts[0].Material is not { } first) return;
            HitMaterial = first;
        }
        if (!BulletImpactDictionary.TryGetValue(HitMaterial, out var pool)) return;
        var effect = pool.GetObject();
        effect.transform.position = Position;
        effect.transform.rotation = Mathx.LookRotation(Forward.LengthSquared() > 1e-10f ? Forward : Vector3.UnitY);
    }

    /// <summary>Forgets the scene's manager (between engines in one process).</summary>
    public static void ResetInstance() => _instance = null;
}
