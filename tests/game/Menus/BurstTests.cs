/*
 * Fires the coin spray on the level-complete panel and checks how many images it makes, where they
 * scatter and how they end up in the coin icon. A test calls ShowPanel first, because Spreader and
 * Images look objects up in the running scene, then sets the spread, calls Spawn and steps the
 * game clock. The haptic taps land in the shared recorders, which xUnit builds anew for each test
 * case and disposes after it.
 */
using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.UI;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Packages.Haptics;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Menus;

public sealed class BurstTests : IDisposable
{
    private readonly MenuRecorders _rec = new();

    public void Dispose() => _rec.Dispose();

    /// <summary>
    /// Overwrites the settings on the scene's own component, so call it before Spawn.
    /// </summary>
    private static SpreadCollectable Spreader(int spawnCount, int rangeX = 260, int rangeY = 200)
    {
        var s = Obj("CoinBurst").GetComponent<SpreadCollectable>()!;
        s.spawnCount = spawnCount;
        s.spreadRangeX = rangeX;
        s.spreadRangeY = rangeY;
        return s;
    }

    private static List<UICoin> Images() => SceneManager.GetActiveScene().AllObjects()
        .Select(g => g.GetComponent<UICoin>()).Where(c => c.Exists()).Cast<UICoin>().ToList();

    /// <summary>The level-complete panel shown with its coin group revealed, as the burst's home.</summary>
    private static EngineFixture ShowPanel()
    {
        var f = StartGame(("tutorialLevel", 1));
        f.Step();
        Obj("LevelCompletePanel").SetActive(true);
        f.StepSeconds(0.6);
        return f;
    }

    [Theory]
    [InlineData(9, 10)]
    [InlineData(0, 1)]
    [InlineData(-1, 0)]
    public void Spawn_MakesCountPlusOneImages_EachBumpingTheIconWithOneTap(int spawnCount, int images)
    {
        using var f = ShowPanel();
        var spread = Spreader(spawnCount);
        float start = Time.time;
        spread.Spawn();
        f.Step();
        Assert.Equal(images, Images().Count);

        // With the frame already stepped, this passes the end of the 2.05 s window in which the
        // last tap may fall.
        f.StepSeconds(2.1);
        Assert.Equal(images, _rec.Haptics.Played.Count);
        Assert.All(_rec.Haptics.Played, p =>
        {
            Assert.Equal(HapticPreset.LightImpact, p.Preset);
            Assert.InRange(p.Time - start, 1.6f, 2.05f);
        });
        if (images > 0) Assert.True(Obj("TotalCoins").transform.Find("CoinIcon")!.gameObject.GetComponent<Animator>()!.IsInState("CollectableScale"));

        f.StepSeconds(0.5);
        Assert.Empty(Images());
    }

    [Fact]
    public void SprayGoals_StayInsideTheRanges_WithTheUpperBoundsLeftOut()
    {
        using var f = ShowPanel();
        // A range of 1 can give only -1 and 0, and a range of 3 only -3 to 2. With 200 images,
        // missing one of these by chance is next to impossible if the draw is even.
        var spread = Spreader(199, rangeX: 1, rangeY: 3);
        spread.Spawn();
        f.Step(2);
        var offsets = Images().Select(c => c.spreadPositon).ToList();
        Assert.Equal(200, offsets.Count);
        Assert.Equal([-1f, 0f], offsets.Select(o => MathF.Round(o.X, 3)).Distinct().Order());
        Assert.Equal([-3f, -2f, -1f, 0f, 1f, 2f], offsets.Select(o => MathF.Round(o.Y, 3)).Distinct().Order());
    }

    [Fact]
    public void Images_HomeIntoTheIcon_ParentedToIt()
    {
        using var f = ShowPanel();
        var spread = Spreader(4);
        spread.Spawn();
        f.Step();
        var icon = Obj("TotalCoins").transform.Find("CoinIcon")!;
        // The list is kept so that the later checks look at these same images, not at whatever the
        // scene holds by then.
        var images = Images();
        Assert.All(images, c => Assert.True(c.isSpread));
        Assert.InRange(spread.speed, 8, 9);
        Assert.InRange(spread.spreadSpeed, 2, 3);

        f.StepSeconds(1.9);
        Assert.All(images, c =>
        {
            Assert.False(c.isSpread);
            Assert.Same(icon, c.transform.parent);
            Assert.True(c.transform.localPosition.Length() < 40f, $"{c.transform.localPosition}");
        });
    }
}
