using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Testing;

namespace Shellstep.Bench;

/// <summary>
/// Managed bytes of single events of the busy fight, each done the way the game does it and
/// averaged over many: a pooled player bullet taken, fired and put back; a pooled hit effect shown
/// and put back; one leg step of the machine, from its start to its end. Pooled and cached objects
/// must cost nothing each time they are used again.
/// </summary>
internal static class EventAllocations
{
    private const int Repeats = 100;

    public static void Report(BenchReport report, EngineFixture f)
    {
        var physics = PhysicsWorld.Current!;
        var bullets = PlayerBulletPool.instance!;
        if (Environment.GetEnvironmentVariable("SHELLSTEP_ALLOC_STEPS") != null)
        {
            var b = bullets.GetPooledObject()!;
            for (int r = 0; r < 3; r++)
            {
                long t0 = GC.GetAllocatedBytesForCurrentThread();
                b.SetActive(true);
                long t1 = GC.GetAllocatedBytesForCurrentThread();
                physics.Flush();
                long t2 = GC.GetAllocatedBytesForCurrentThread();
                b.SetActive(false);
                long t3 = GC.GetAllocatedBytesForCurrentThread();
                physics.Flush();
                long t4 = GC.GetAllocatedBytesForCurrentThread();
                Console.WriteLine($"steps enable {t1 - t0} flush {t2 - t1} disable {t3 - t2} flush {t4 - t3}");
            }
        }
        report.Figure("game.alloc_pooled_bullet_bytes", PerEvent(() =>
        {
            var bullet = bullets.GetPooledObject() ?? throw new InvalidOperationException("the bullet pool is empty");
            bullet.SetActive(true);
            bullet.transform.position = new Vector3(0f, 50f, 0f);
            bullet.GetComponent<Rigidbody>()!.AddForce(new Vector3(10f, 0f, 0f), ForceMode.Impulse);
            physics.Flush();
            bullet.SetActive(false);
            physics.Flush();
        }), "bytes");

        var effects = ExplosionPool.instance!;
        report.Figure("game.alloc_hit_effect_bytes", PerEvent(() =>
        {
            var fx = effects.GetPooledObject() ?? throw new InvalidOperationException("the hit effect pool is empty");
            fx.transform.position = new Vector3(0f, 50f, 0f);
            fx.SetActive(true);
            fx.transform.localScale = new Vector3(3f, 3f, 3f);
            physics.Flush();
            fx.SetActive(false);
            physics.Flush();
        }), "bytes");

        report.Figure("game.alloc_leg_step_bytes", LegStep(f), "bytes");
        Copies(report, f);
    }

    /// <summary>What one hit on a soldier and one enemy shot cost: the copies their rules make (shot,
    /// hit effect, deflected shot, damage number), each made and destroyed, and the rest of a hit.</summary>
    private static void Copies(BenchReport report, EngineFixture f)
    {
        var physics = PhysicsWorld.Current!;
        var soldier = EngineObject.FindObjectsOfType<SoldierBase>().Find(s => s.bulletTemplate != null && s.DamageText != null)
            ?? throw new InvalidOperationException("no soldier with a shot and a damage number");
        var shot = soldier.bulletTemplate!;
        var bullet = shot.GetComponent<Bullet>()!;
        double Copy(GameObject? template) => template == null ? double.NaN : PerEvent(() =>
        {
            var copy = EngineObject.Instantiate(template, new Vector3(0f, 50f, 0f), Quaternion.Identity);
            physics.Flush();
            EngineObject.DestroyImmediate(copy);
            physics.Flush();
        });
        report.Figure("game.alloc_enemy_shot_copy_bytes", Copy(shot), "bytes");
        report.Figure("game.alloc_shot_hit_effect_copy_bytes", Copy(bullet.sumoih), "bytes");
        report.Figure("game.alloc_deflected_shot_copy_bytes", Copy(bullet.reflectedBulletTemplate), "bytes");
        report.Figure("game.alloc_damage_number_copy_bytes", Copy(soldier.DamageText), "bytes");
        report.Figure("game.alloc_damage_number_bytes", DamageNumber(soldier.DamageText!), "bytes");
    }

    /// <summary>Bytes of one damage number as a hit shows it and its second ends, once the numbers put
    /// away cover the ones alive at a time; in a scene of its own (the fight's frames would count too),
    /// with one number a frame.</summary>
    private static double DamageNumber(GameObject template)
    {
        {
            using var g = new EngineFixture();
            g.Load(() =>
            {
                new GameObject("Camera").AddComponent<Shellstep.Platform.Rendering.Camera>();
                Engine.Current!.GetModule<DamageNumbers>();
            });
            var at = new Vector3(0f, 1f, 10f);
            double frame = PerEvent(() => g.Step());
            for (int i = 0; i < 120; i++) { EnemyKit.ShowDamage(template, at, 10f); g.Step(); }
            double shown = PerEvent(() => { EnemyKit.ShowDamage(template, at, 10f); g.Step(); });
            return shown - frame;
        }
    }

    private static double PerEvent(Action once)
    {
        for (int i = 0; i < 10; i++) once();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Repeats; i++) once();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Repeats;
    }

    /// <summary>Bytes of starting one step of a resting leg, as its Update does (the frames that carry the
    /// step on are not counted: they resume with the leg's own cached wait).</summary>
    private static double LegStep(EngineFixture f)
    {
        var legs = EngineObject.FindObjectsOfType<Leg>();
        if (legs.Count == 0) throw new InvalidOperationException("the machine has no legs");
        long total = 0;
        int steps = 0;
        for (int round = 0; round < 30; round++)
        {
            Leg? leg = null;
            if (!f.StepUntil(() => (leg = legs.Find(l => !l.Animating)) != null, 2)) continue;
            long before = GC.GetAllocatedBytesForCurrentThread();
            leg!.BeginStep();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (round >= 10) { total += after - before; steps++; }
            f.StepUntil(() => !leg.Animating, 2);
        }
        return steps == 0 ? double.NaN : total / (double)steps;
    }
}
