/*
 * Checks a fountain built by hand in a started game, from its coin count to its first gem and its
 * spray. Each test builds the fountain first and only then presses play, because the delays are
 * measured from the run. Results are read from the live scene between steps, so a short-lived
 * object is seen only if a check falls while it exists.
 */
using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Scenes;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

/// <summary>The coin fountain: how many coins, when the first comes, and the spray.</summary>
public class CoinFountainTests
{
    /// <summary>
    /// The expected count is coinCount plus four times the stored level: 5 + 4 * 3 = 17, and 0 + 4
    /// * 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 17)]
    [InlineData(1, 0, 4)]
    public void AtStoredLevel_ItSpillsItsCoinsPlusFourALevel_TheFirstOneAndAHalfSecondsIntoTheRun(int level, int coinCount, int expected)
    {
        using var f = StartGame(("tutorialLevel", 1), ("Level", level));
        var fountain = FountainPrefab.Build(new GameObject("Level").transform, new Vector3(0, 0, 6), 180f, coinCount, 0.1f, PickupTemplates.For(f.Engine));
        f.Step(30);
        Assert.Equal(expected, fountain.coinCount);
        Assert.False(fountain.only);

        PressPlay(f);
        double started = -1;
        var gems = new HashSet<GameObject>();
        double first = -1;
        for (int i = 0; i < 60 * 5; i++)
        {
            f.Step();
            if (started < 0 && fountain.only) started = Time.timeAsDouble;
            // gems.Add comes before the test of first, so later gems still enter the set; it also
            // keeps those that vanish before the loop ends.
            foreach (var g in SceneManager.GetActiveScene().AllObjects())
                if (g.GetComponent<Gem>() != null && gems.Add(g) && first < 0) first = Time.timeAsDouble;
        }
        Assert.True(started >= 0);
        Assert.Equal(expected, gems.Count);
        Assert.InRange(first - started, 1.49, 1.55);
        // Each coin is paid as a flying gem; the world copies are gone at once.
        Assert.DoesNotContain(SceneManager.GetActiveScene().AllObjects(), o => o.name == "Coin" && Vector3.Distance(o.transform.position, fountain.movePos!.position) < 0.01f);
    }

    [Fact]
    public void TheSprayShowsAtTheSpout_AndIsGoneThreeSecondsLater()
    {
        using var f = StartGame(("tutorialLevel", 1));
        var fountain = FountainPrefab.Build(new GameObject("Level").transform, new Vector3(0, 0, 6), 180f, 2, 0.1f, PickupTemplates.For(f.Engine));
        PressPlay(f);
        // The checks fall at about 1.4, 1.6 and 4.6 seconds, around a spray lasting from 1.5 to
        // 4.5.
        f.StepSeconds(1.4);
        Assert.Equal(0, fountain.movePos!.childCount);
        f.StepSeconds(0.2);
        Assert.Equal(1, fountain.movePos.childCount);
        f.StepSeconds(3);
        Assert.Equal(0, fountain.movePos.childCount);
    }
}
