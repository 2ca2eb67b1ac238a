using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Content;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Testing;
using Shellstep.Platform.UI;
using static Shellstep.Game.Tests.Combat.EnemyFight;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Combat;

/// <summary>Damage numbers are put away after their second and shown again by later hits; a number shown
/// again must be what a new copy would be, frame by frame.</summary>
public class DamageNumberTests
{
    private static readonly Vector3 Over = new(1f, 0.1f, 30f);

    private static List<GameObject> Shown() => All("DamageText").Where(g => g.activeInHierarchy).ToList();

    [Fact]
    public void ANumberLastsOneSecond_ThenTheNextHitShowsTheSameCopyAgain()
    {
        using var f = Start();
        var numbers = f.Engine.FindModule<DamageNumbers>()!;
        var template = Kit(f).DamageText;
        int before = numbers.Copies;
        double shownAt = Time.timeAsDouble;
        EnemyKit.ShowDamage(template, Over, 25f);
        var first = Shown().Single();
        Assert.Equal(before + 1, numbers.Copies);

        // Drawn through the frame its second ends in, as a destroyed copy would be; gone in the next.
        while (Time.timeAsDouble + f.FrameTime < shownAt + 1.0 - 1e-6) f.Step();
        Assert.True(first.activeInHierarchy, "put away before its second ended");
        f.Step();
        Assert.False(first.activeInHierarchy, "still shown after its second");
        Assert.Empty(Shown());

        EnemyKit.ShowDamage(template, Over, 12.5f);
        Assert.Same(first, Shown().Single());
        Assert.Equal("-12.5", first.GetComponent<DamageTextSet>()!.ugui!.text);
        Assert.Equal(before + 1, numbers.Copies);

        // Two at once: the second hit needs a copy of its own.
        EnemyKit.ShowDamage(template, Over, 5f);
        Assert.Equal(2, Shown().Count);
        Assert.Equal(before + 2, numbers.Copies);
    }

    [Fact]
    public void ANumberShownAgainRisesAndShrinksExactlyAsANewCopy()
    {
        using var f = Start();
        var template = Kit(f).DamageText;
        // A first life to the end, so the copy has been moved, scaled and laid out before.
        EnemyKit.ShowDamage(template, Over + new Vector3(3f, 0f, 0f), 99f);
        var used = Shown().Single();
        f.StepSeconds(1.1);
        Assert.False(used.activeInHierarchy);

        EnemyKit.ShowDamage(template, Over, 25f);
        Assert.Same(used, Shown().Single());
        var fresh = EngineObject.Instantiate(template, Over + new Vector3(0f, 3f, 0f), template.transform.rotation);
        fresh.transform.rotation = used.transform.rotation; // turned to the camera as the shown one
        fresh.GetComponent<DamageTextSet>()!.SetData(25f);

        // Its whole second, until it is put away (the new copy is never destroyed here).
        int frames = 0;
        for (; used.activeSelf; frames++)
        {
            var a = used.transform.Find("Value")!;
            var b = fresh.transform.Find("Value")!;
            Assert.Equal(b.localPosition, a.localPosition);
            Assert.Equal(b.localScale, a.localScale);
            Assert.Equal(fresh.transform.position, used.transform.position);
            Assert.Equal(b.GetComponent<RectTransform>()!.rect, a.GetComponent<RectTransform>()!.rect);
            Assert.Equal(b.GetComponent<RectTransform>()!.anchoredPosition, a.GetComponent<RectTransform>()!.anchoredPosition);
            f.Step();
        }
        Assert.InRange(frames, 60, 61);
    }
}

/// <summary>What a hit on a soldier does besides its damage number: the knock-back, and its cost.</summary>
public class HitTests
{
    private static (Shellstep.Platform.Testing.EngineFixture F, EnemySoldier Soldier) Fight()
    {
        var f = Start();
        var go = Soldier(f, SoldierKind.Gunner, new Vector3(0f, 0.1f, 12f));
        f.Step();
        var soldier = go.GetComponent<EnemySoldier>()!;
        soldier._currentTarget = PlayerHp.transform;
        return (f, soldier);
    }

    [Fact]
    public void AHitPushesTheSoldierAwayAndThePushStopsAt003s_EachOfTwoHitsOnItsOwnTime()
    {
        var (f, soldier) = Fight();
        using var _ = f;
        var rb = soldier.GetComponent<Shellstep.Platform.Physics.Rigidbody>()!;
        soldier.TakeDamage(1f);
        f.Step();
        Assert.True(rb.velocity.Z > 1f, $"not pushed away: {rb.velocity}"); // the machine is behind it, toward -z
        f.Step();
        Assert.Equal(Vector3.Zero, rb.velocity); // the first frame at or past 0.03 s stops it

        // Two hits a frame apart: the first stop comes with the first push's time, the second one's later.
        soldier.TakeDamage(1f);
        f.Step();
        soldier.TakeDamage(1f);
        f.Step();
        Assert.Equal(Vector3.Zero, rb.velocity);
        f.Step();
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void HitsAfterTheFirstFewAllocateNothing()
    {
        var (f, soldier) = Fight();
        using var _ = f;
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 4; i++) soldier.TakeDamage(1f);
            f.StepSeconds(1.2);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) soldier.TakeDamage(1f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"four hits allocated {bytes} bytes (knock-back routines, damage numbers, bar texts are reused)");
    }
}
