using System.Numerics;
using Shellstep.Game.Combat;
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
