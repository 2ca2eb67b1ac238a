/*
 * Checks which tutorial hints are visible and what switches them. The tippers find the hints
 * through the static Tutorialist.instance, so they work from any object in a tutorial run and must
 * do nothing when the scene has no tutorial.
 */
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Physics;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

public class TutorialTipTests
{
    private sealed class TaggedCollider : Collider
    {
    }

    /// <summary>
    /// Makes an object with the given tag and a bare collider, which is what the zone's trigger is
    /// handed.
    /// </summary>
    private static Collider Other(string tag)
    {
        var go = new GameObject("Other") { tag = tag };
        return go.AddComponent<TaggedCollider>();
    }

    [Fact]
    public void HintsStartHidden_ExceptTheDragHint_AndTheRollHintReplacesIt()
    {
        using var f = StartGame();
        f.Step(3);
        var t = Tutorialist.instance!;
        Assert.False(t.RollTip!.activeSelf);
        Assert.False(t.ShieldTip!.activeSelf);
        Assert.True(t.moveDrag!.activeSelf);

        // Put on an unrelated object to show that a tipper needs no link to the hints it switches.
        var tipper = new GameObject("Marked").AddComponent<RollTipper>();
        tipper.StartRollTip();
        Assert.True(t.RollTip.activeSelf);
        Assert.False(t.moveDrag.activeSelf);
        tipper.StartShieldTip();
        Assert.True(t.ShieldTip.activeSelf);
    }

    [Theory]
    [InlineData("body", true)]
    [InlineData("shield", true)]
    [InlineData("sphere", false)]
    [InlineData("enemy", false)]
    public void ShieldZone_ShowsTheShieldHint_ForTheBodyOrShieldOnly(string tag, bool shown)
    {
        using var f = StartGame();
        f.Step(3);
        var zone = Obj("ShieldTipZone").GetComponent<ShieldTipper>()!;
        // The trigger is called directly, so the result depends on the tag alone and not on
        // physics or positions.
        zone.OnTriggerEnter(Other(tag));
        Assert.Equal(shown, Tutorialist.instance!.ShieldTip!.activeSelf);
    }

    [Fact]
    public void TipBindings_WithNoTutorialInTheScene_DoNothing()
    {
        // With the tutorial already done the game opens on the home screen, so the tippers find no
        // hints to switch.
        using var f = StartGame(("tutorialLevel", 1));
        var tipper = new GameObject("Marked").AddComponent<RollTipper>();
        tipper.StartRollTip();
        tipper.StartShieldTip();
        f.Step();
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }
}
