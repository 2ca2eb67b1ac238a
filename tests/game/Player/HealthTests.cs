/*
 * Checks the player's health from the first hit to the end of the run: the number and colours on
 * the bar, the red flash and overlay after a hit, healing, and the delayed game over panel. Each
 * test spawns a player on a floor, enters play and calls TakeDamage or RestoreHealth directly,
 * then steps time where an effect has to run out. Health starts at 50, so a hit of 25 empties half
 * the bar.
 */
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Game.Player;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.Player.PlayerKit;

namespace Shellstep.Game.Tests.Player;

public class HealthTests
{
    /// <summary>
    /// Play comes after the first frame, so the player's start-up has run before a test deals
    /// damage. The caller disposes the fixture.
    /// </summary>
    private static EngineFixture Machine()
    {
        var f = Scene(() => Floor());
        SpawnPlayer(Vector3.Zero);
        f.Step();
        Play();
        return f;
    }

    private static PlayerHealth H => PlayerHealth.instance!;

    /// <summary>
    /// Compares to three decimals because blended colours carry rounding errors. Alpha is left out
    /// of the comparison.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
    }

    [Fact]
    public void StartsFullWithTheNumberShown()
    {
        using var f = Machine();
        Assert.Equal(50f, H.currentHealth);
        Assert.Equal("50", H.percentage!.text);
    }

    [Fact]
    public void HitsFollowTheColourRamp()
    {
        using var f = Machine();
        H.TakeDamage(10);
        Assert.Equal(40f, H.currentHealth);
        Assert.Equal(0.8f, H.healthUI!.fillAmount, 4);
        Assert.Equal("40", H.percentage!.text);
        // With 40 of 50 left the bar is at 0.8, and its colour lies 0.5/0.7, about 71 percent, of
        // the way from the full colour to the middle one.
        AssertColor(H.fullHealthColor + (H.midHealthColor - H.fullHealthColor) * (0.5f / 0.7f), H.healthUI.color);

        // The second hit leaves 15 of 50, or 0.3 of the bar, where the colour is exactly the low
        // one and the run still goes on.
        H.TakeDamage(25);
        Assert.Equal(15f, H.currentHealth);
        AssertColor(H.lowHealthColor, H.healthUI.color);
        Assert.Equal(GameState.Play, GameManager.instance!.gameState);
    }

    [Fact]
    public void ThirtyFiveAtFiftyGivesExactlyTheLowColour()
    {
        using var f = Machine();
        // One hit of 35 reaches the same 15 as the hits of 10 and 25 above, so the colour must
        // depend on the health left and not on how it was lost.
        H.TakeDamage(35);
        AssertColor(H.lowHealthColor, H.healthUI!.color);
    }

    [Fact]
    public void AFatalHitEndsTheRunAndShowsTheGameOverPanelAfterOneSecond()
    {
        using var f = Machine();
        // The hit is 10 more than the health left; the result stops at 0, so neither the value nor
        // the text goes negative.
        H.TakeDamage(60);
        Assert.Equal(0f, H.currentHealth);
        Assert.Equal("0", H.percentage!.text);
        Assert.Equal(GameState.GameOver, GameManager.instance!.gameState);
        // The body is hidden by scaling it to nothing, so it remains in the scene and can still be
        // read here.
        Assert.Equal(Vector3.Zero, H.body!.transform.localScale);
        Assert.False(H.bar!.activeSelf);
        Assert.Contains(f.Log.Lines, l => l.Message == "lose");
        var panels = GameManager.instance.panelManager;
        // The game over state is set at once, but the panels swap after about a second: not yet at
        // 0.95 s, done at 1.05 s.
        f.StepSeconds(0.95);
        Assert.False(panels.gameOverPanel!.activeSelf);
        f.StepSeconds(0.1);
        Assert.True(panels.gameOverPanel.activeSelf);
        Assert.False(panels.hudPanel!.activeSelf);
    }

    // The threshold itself: a hit of exactly the health left ends the run, one point less does not.
    [Theory]
    [InlineData(49f, 1f, GameState.Play)]
    [InlineData(50f, 0f, GameState.GameOver)]
    public void AHitOfExactlyTheHealthLeftIsFatal_OnePointLessIsNot(float damage, float left, GameState state)
    {
        using var f = Machine();
        H.TakeDamage(damage);
        Assert.Equal(left, H.currentHealth);
        Assert.Equal(state, GameManager.instance!.gameState);
        Assert.Equal(state == GameState.Play, H.bar!.activeSelf);
    }

    [Fact]
    public void TheRedFlashAndTheOverlayAreStillThereJustBeforeTheirTime()
    {
        using var f = Machine();
        var dome = H.renderers[0];
        H.TakeDamage(5);
        // The checks sit one or two frames either side of the limits: red at 0.18 s and restored
        // at 0.22 s for the flash, shown at 0.37 s and hidden at 0.42 s for the overlay.
        f.StepSeconds(0.18);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), dome.materials[0].GetColor(Material.BaseColor));
        f.StepSeconds(0.04);
        Assert.Equal(H.bodyColor, dome.materials[0].GetColor(Material.BaseColor));
        f.StepSeconds(0.15); // 0.37 s
        Assert.True(H.DamageUI!.activeSelf);
        f.StepSeconds(0.05); // 0.42 s
        Assert.False(H.DamageUI.activeSelf);
    }

    [Fact]
    public void AHitFlashesRedForAFifthOfASecondAndShowsTheOverlayForPointFour()
    {
        using var f = Machine();
        var dome = H.renderers[0];
        H.TakeDamage(5);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), dome.materials[0].GetColor(Material.BaseColor));
        Assert.True(dome.materials[0].IsKeywordEnabled(Material.EmissionKeyword));
        Assert.True(H.DamageUI!.activeSelf);
        f.StepSeconds(0.1);
        // The second hit lands while the first flash is running and must not prolong it. At 0.22 s
        // after the first hit the colour is back, though the second is just 0.12 s old.
        H.TakeDamage(5);
        f.StepSeconds(0.12);
        Assert.Equal(H.bodyColor, dome.materials[0].GetColor(Material.BaseColor)); // 0.2 s after the first hit
        // A leg has two materials with a colour of their own, so restoring one shared colour after
        // the flash would fail here.
        var leg = H.legs[0];
        Assert.Equal(H.legColor, leg.materials[0].GetColor(Material.BaseColor));
        Assert.Equal(H.legColorw, leg.materials[1].GetColor(Material.BaseColor));
        f.StepSeconds(0.2);
        Assert.False(H.DamageUI.activeSelf); // 0.4 s after the first of the two hits
    }

    [Theory]
    [InlineData(30f, 50f, true)]
    [InlineData(50f, 50f, false)]
    [InlineData(45f, 65f, true)]
    public void HealingAddsTwentyWhateverThePickupCarries(float before, float after, bool effect)
    {
        using var f = Machine();
        // Health is set directly so that healing can be tested from any value, including 45, which
        // ends at 65, above the starting 50. At exactly 50 the pickup changes nothing.
        H.currentHealth = before;
        // The healing effect is recognised by the scene holding more objects afterwards, so the
        // count has to be taken before the call.
        int objects = SceneManager.GetActiveScene().AllObjects().Count();
        H.RestoreHealth(40);
        Assert.Equal(after, H.currentHealth);
        Assert.Equal(effect, SceneManager.GetActiveScene().AllObjects().Count() > objects);
    }

    [Fact]
    public void TheTrailingBarCatchesUpAndTheHolderFollowsTheBody()
    {
        using var f = Machine();
        H.TakeDamage(25);
        // This second bar ignores the hit at first and then slides down: still full at once,
        // somewhere between at 0.25 s, and at 25 of 50 in the end.
        Assert.Equal(1f, H.healthUIReal!.fillAmount);
        f.StepSeconds(0.25);
        float mid = H.healthUIReal.fillAmount;
        Assert.InRange(mid, 0.55f, 0.95f);
        f.StepSeconds(3);
        Assert.Equal(0.5f, H.healthUIReal.fillAmount, 2);

        var follower = H.GetComponentInChildren<HealthFollower>()!;
        // Moving the body by hand leaves the holder behind; half a second is enough for it to
        // catch up to within a decimal.
        H.body!.transform.position += new Vector3(3f, 0f, 0f);
        f.StepSeconds(0.5);
        Assert.Equal(H.body.transform.position.X, follower.transform.position.X, 1);
    }
}
