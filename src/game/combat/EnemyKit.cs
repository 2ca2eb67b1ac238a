using System.Collections;
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Packages.Cameras;
using Shellstep.Platform.Physics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Combat;

/// <summary>What the enemy behaviours share: the view-cone search, the wander point, turning to the
/// target and the camera group, the health bar, the damage number, the knock-back and the first
/// steps of a death.</summary>
internal static class EnemyKit
{
    public const float KnockBack = 25f;
    public const float WanderSampleDistance = 3f;

    // One buffer for every search: searches never overlap (main thread, one at a time).
    private static readonly Collider[] Overlaps = new Collider[64];

    public static readonly WaitForSeconds Wait003 = new(0.03f);
    public static readonly WaitForSeconds Wait014 = new(0.14f);
    public static readonly WaitForSeconds Wait05 = new(0.5f);
    public static readonly WaitForSeconds Wait1 = new(1f);
    public static readonly WaitForSeconds Wait2 = new(2f);

    /// <summary><c>WorldIndex</c> of the level manager, 0 without a manager.</summary>
    public static int WorldIndex()
    {
        var gm = GameManager.instance;
        return gm.Exists() && gm.levelManager.Exists() ? gm.levelManager.WorldIndex : 0;
    }

    public static bool InState(GameState state)
    {
        var gm = GameManager.instance;
        return gm.Exists() && gm.CheckState(state);
    }

    /// <summary>The first camera of the camera list, when there is one.</summary>
    public static GameObject? FirstCamera()
    {
        var cm = CameraManager.instance;
        if (!cm.Exists() || cm.cams.Count == 0) return null;
        var cam = cm.cams[0];
        return cam.Exists() ? cam : null;
    }

    /// <summary>The transform nearest to <paramref name="p"/> (straight distance); of equal distances the
    /// earliest wins. Null and destroyed entries are skipped; nothing found gives null. The turret,
    /// the soldiers and the boss share it.</summary>
    public static Transform? Closest(IReadOnlyList<Transform?> enemies, Vector3 p)
    {
        Transform? best = null;
        float bestDist = float.PositiveInfinity;
        for (int i = 0; i < enemies.Count; i++)
        {
            var t = enemies[i];
            if (!t.Exists()) continue;
            float dist = Vector3.Distance(t.position, p);
            if (dist < bestDist)
            {
                bestDist = dist;
                best = t;
            }
        }
        return best;
    }

    /// <summary>The horizontal unit vector (sin a, 0, cos a) at <paramref name="angleInDegrees"/>, turned
    /// by <paramref name="self"/>'s yaw unless <paramref name="angleIsGlobal"/> (for drawing a view cone).</summary>
    public static Vector3 DirFromAngle(Transform self, float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += self.eulerAngles.Y;
        float a = angleInDegrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the colliders around <paramref name="self"/> on
    /// <paramref name="targetMask"/> that lie strictly inside the view cone and are not hidden behind
    /// anything on <paramref name="obstacleMask"/>, in query order.
    /// </summary>
    public static void Search(Transform self, float viewRadius, float viewAngle, int targetMask, int obstacleMask, List<Transform> into)
    {
        into.Clear();
        Vector3 origin = self.position;
        Vector3 forward = self.forward;
        int n = Physics.OverlapSphereNonAlloc(origin, viewRadius, Overlaps, targetMask);
        for (int i = 0; i < n; i++)
        {
            var target = Overlaps[i].transform;
            Overlaps[i] = null!;
            Vector3 to = target.position - origin;
            Vector3 dir = Mathx.Normalize(to);
            if (Mathx.Angle(forward, dir) >= viewAngle * 0.5f) continue;
            float distance = to.Length();
            if (distance > 1e-5f && Physics.Raycast(origin, dir, distance, obstacleMask)) continue;
            into.Add(target);
        }
    }

    /// <summary>A navigation-mesh point near a random point within <paramref name="range"/> of <paramref name="center"/>.</summary>
    public static bool RandomPoint(Vector3 center, float range, out Vector3 result)
    {
        Vector3 candidate = center + Rng.insideUnitSphere * range;
        if (NavMesh.SamplePosition(candidate, out NavMeshHit hit, WanderSampleDistance, NavMesh.AllAreas))
        {
            result = hit.position;
            return true;
        }
        result = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// The distance from <paramref name="self"/> to <paramref name="target"/>; within
    /// <paramref name="sightRange"/> it turns toward the target at <paramref name="rotationSpeed"/>
    /// and returns true (the target is in sight).
    /// </summary>
    public static bool Face(Transform self, Transform target, float sightRange, float rotationSpeed, out float distance)
    {
        distance = Vector3.Distance(self.position, target.position);
        if (distance > sightRange) return false;
        var look = Mathx.LookRotation(Mathx.Normalize(target.position - self.position), Vector3.UnitY);
        self.rotation = Mathx.Lerp(self.rotation, look, Time.deltaTime * rotationSpeed);
        return true;
    }

    /// <summary>Radius of an engaged enemy in the camera group.</summary>
    public const float CameraRoom = 1.6f;

    /// <summary>Adds <paramref name="member"/> to the camera group on <paramref name="gcamera"/> once, until <paramref name="joined"/> is cleared.</summary>
    public static void JoinCameraGroup(GameObject? gcamera, Transform member, ref bool joined)
    {
        if (!gcamera.Exists() || joined) return;
        var group = gcamera.GetComponent<CameraTargetGroup>();
        // With room around it for the soldier and its shot on their way: framed at its centre
        // alone, a soldier at the screen's edge would fire from out of sight.
        if (group != null) group.AddMember(member, 0.2f, CameraRoom);
        joined = true;
    }

    public static void LeaveCameraGroup(GameObject? gcamera, Transform member)
    {
        if (gcamera.Exists()) gcamera.GetComponent<CameraTargetGroup>()?.RemoveMember(member);
    }

    /// <summary>Fill and ramp colour of a health bar for the health fraction <paramref name="f"/>.</summary>
    public static void FillBar(Image bar, float f, float threshold, Color full, Color mid, Color low)
    {
        bar.fillAmount = f;
        bar.color = HealthColor(f, threshold, full, mid, low);
    }

    /// <summary>The trailing fill of a health bar catches up with the real one.</summary>
    public static void TrailBar(Image? fill, Image? trail)
    {
        if (fill != null && trail != null && fill.fillAmount != trail.fillAmount)
            trail.fillAmount = Mathx.Lerp(trail.fillAmount, fill.fillAmount, 2f * Time.deltaTime);
    }

    /// <summary>
    /// The bar colour for the health fraction <paramref name="f"/>: from <paramref name="mid"/> to
    /// <paramref name="low"/> as f rises from 0 to the threshold, then from <paramref name="full"/>
    /// to <paramref name="mid"/> as it rises from the threshold to 1.
    /// </summary>
    public static Color HealthColor(float f, float threshold, Color full, Color mid, Color low)
    {
        if (f <= threshold)
        {
            float t = threshold == 0f ? 0f : Mathx.Clamp01(f / threshold);
            return Color.Lerp(mid, low, t);
        }
        float u = threshold == 1f ? 0f : Mathx.Clamp01((f - threshold) / (1f - threshold));
        return Color.Lerp(full, mid, u);
    }

    /// <summary>The floating damage number 3 units above <paramref name="at"/>, facing the camera, gone after a second
    /// (a number shown before and put away is shown again; see <see cref="DamageNumbers"/>).</summary>
    public static void ShowDamage(GameObject? template, Vector3 at, float damage)
    {
        if (template == null) return;
        var place = at + new Vector3(0f, 3f, 0f);
        GameObject copy;
        // The game scene plugs the numbers in; a scene without them makes a copy per hit.
        if (Engine.Current?.FindModule<DamageNumbers>() is { } numbers) copy = numbers.Show(template, place, template.transform.rotation, 1f);
        else
        {
            copy = EngineObject.Instantiate(template, place, template.transform.rotation);
            EngineObject.Destroy(copy, 1f);
        }
        var cam = FirstCamera();
        if (cam != null) copy.transform.LookAt(cam.transform);
        var text = copy.GetComponent<DamageTextSet>();
        if (text != null) text.SetData(damage);
    }

    /// <summary>The unit direction from the target to the enemy (away from the player).</summary>
    public static Vector3 Away(Transform self, Transform target) => Mathx.Normalize(self.position - target.position);

    /// <summary>The knock-back of a hit on <paramref name="enemy"/>: a push away from the target, stopped
    /// 0.03 s later; a routine of the enemy's (none starts on an inactive enemy), made once and reused.</summary>
    public static void Push(Behaviour enemy, Transform? target)
        => enemy.RunRoutine(KnockBackRoutine.Take(enemy.transform, target, enemy.GetComponent<Rigidbody>()));

    private sealed class KnockBackRoutine : IEnumerator
    {
        // Routines run on the main thread only; one that ran to its end waits here, holding nothing.
        private static readonly Stack<KnockBackRoutine> Free = new();

        private Transform? _self;
        private Transform? _target;
        private Rigidbody? _rb;
        private int _step;

        public object? Current { get; private set; }

        public static KnockBackRoutine Take(Transform self, Transform? target, Rigidbody? rb)
        {
            var r = Free.Count > 0 ? Free.Pop() : new KnockBackRoutine();
            (r._self, r._target, r._rb, r._step) = (self, target, rb, 0);
            return r;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    if (!_target.Exists()) break;
                    if (_rb != null) _rb.AddForce(Away(_self!, _target) * KnockBack, ForceMode.Impulse);
                    Current = Wait003;
                    return true;
                case 1:
                    if (_rb != null) _rb.velocity = Vector3.Zero;
                    break;
                default:
                    return false;
            }
            (_self, _target, _rb, Current) = (null, null, null, null);
            Free.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException("a pooled routine runs once");
    }

    public static void Squeeze(GameObject go)
    {
        var squeeze = go.GetComponent<ScaleUpDown>();
        if (squeeze != null) squeeze.Squeeze();
    }

    /// <summary>The death blow: a push away from the target when there is one, and the layer of the dead.</summary>
    public static void FallDead(GameObject go, Transform? target)
    {
        var rb = go.GetComponent<Rigidbody>();
        if (target.Exists() && rb != null) rb.AddForce(Away(go.transform, target) * KnockBack, ForceMode.Impulse);
        go.layer = LayerMask.NameToLayer("died");
    }

    /// <summary>The collider on the enemy's own object and the first one on it or its children go off.</summary>
    public static void DisableColliders(GameObject go)
    {
        var own = go.GetComponent<Collider>();
        if (own != null) own.enabled = false;
        var first = go.GetComponentInChildren<Collider>(true);
        if (first != null) first.enabled = false;
    }

    /// <summary>Counts the kill with the bot section; a bot whose pack has not joined yet is struck from it.</summary>
    public static void LeaveSection(BotSection? section, Transform bot)
    {
        if (section.Exists()) section.RemoveBot(bot);
        else BotSection.ForgetPendingBot(bot);
    }

    /// <summary>The death effect (top level, the template's rotation) and <paramref name="coins"/> coins at <paramref name="at"/>.</summary>
    public static void SpawnRemains(GameObject? effect, GameObject? coin, int coins, Vector3 at)
    {
        if (effect != null) EngineObject.Instantiate(effect, at, effect.transform.rotation);
        if (coin == null) return;
        for (int i = 0; i < coins; i++) EngineObject.Instantiate(coin, at, Quaternion.Identity);
    }
}
