/*
 * Checks the stored progress counters (level, level index, session and the level-up flag) that
 * LevelManager reads and SaveLevel advances. The managers are made by hand in an empty scene and
 * no frame is stepped, so the results come from direct calls alone. The number of templates in
 * levels decides whether the next index follows in order or is drawn at random.
 */
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

public class LevelCounterTests
{
    private static LevelManager Manager(int levels)
    {
        var go = new GameObject("Levels");
        var lm = go.AddComponent<LevelManager>();
        for (int i = 0; i < levels; i++) lm.levels.Add(GameObject.CreateTemplate($"L{i}"));
        return lm;
    }

    [Fact]
    public void FreshInstall_ReadsTheDefaults()
    {
        using var f = Bare(() => { });
        var lm = Manager(3);
        Assert.Equal(1, lm.GetLevel());
        Assert.Equal(1, lm.GetSession());
        Assert.Equal(0, lm.GetLevelIndex());
        Assert.False(lm.IsLevelUp());
    }

    /// <summary>
    /// From the defaults, level goes 1 to 2, index 0 to 1 and session 1 to 2.
    /// </summary>
    [Fact]
    public void SaveLevel_WhileLevelsLast_StepsLevelAndIndex()
    {
        using var f = Bare(() => { });
        var lm = Manager(5);
        lm.SaveLevel();
        Assert.Equal(2, f.Store.GetInt("Level"));
        Assert.Equal(1, f.Store.GetInt("LevelIndex"));
        Assert.Equal(2, f.Store.GetInt("Session"));
        Assert.Equal(1, f.Store.GetInt("LevelUp"));
    }

    [Fact]
    public void SaveLevel_PastTheLastLevel_DrawsAnotherIndexInRange()
    {
        using var f = Bare(() => { }, ("Level", 5), ("LevelIndex", 3));
        var lm = Manager(5);
        // The lowest index that may be drawn; with five levels the range is 1 to 4, which leaves
        // index 0 out.
        lm.randomIndex = 1;
        // The draw is random, so it is repeated; each must differ from the one before. Level still
        // counts up by one: 5 + 20 = 25.
        for (int i = 0; i < 20; i++)
        {
            int before = lm.GetLevelIndex();
            lm.SaveLevel();
            int index = f.Store.GetInt("LevelIndex");
            Assert.InRange(index, 1, 4);
            Assert.NotEqual(before, index);
        }
        Assert.Equal(25, f.Store.GetInt("Level"));
    }

    [Fact]
    public void SaveLevel_OnABonusLevel_OnlyCountsTheSession()
    {
        using var f = Bare(() => { }, ("Session", 3), ("Level", 4), ("LevelIndex", 3));
        var lm = Manager(5);
        lm.hasBonusLevel = true;
        // The check also stores its answer in IsBonusLevel, so it is more than a query.
        Assert.True(lm.CheckBonusLevel());
        lm.SaveLevel();
        Assert.Equal(4, f.Store.GetInt("Level"));
        Assert.Equal(3, f.Store.GetInt("LevelIndex"));
        Assert.Equal(4, f.Store.GetInt("Session"));
        Assert.Equal(1, f.Store.GetInt("LevelUp"));
    }

    /// <summary>
    /// A session is a bonus when the step divides it: 6 by 3 does, 7 leaves 1. A step of 0 gives
    /// false, where a plain remainder would throw.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 6, false)]
    [InlineData(true, 3, 6, true)]
    [InlineData(true, 3, 7, false)]
    [InlineData(true, 0, 6, false)]
    public void CheckBonusLevel(bool enabled, int step, int session, bool expected)
    {
        using var f = Bare(() => { }, ("Session", session));
        var lm = Manager(2);
        lm.hasBonusLevel = enabled;
        lm.bonusLevelStep = step;
        Assert.Equal(expected, lm.CheckBonusLevel());
        Assert.Equal(expected, lm.IsBonusLevel);
    }

    /// <summary>
    /// With one level the only index equals the stored one, so drawing until it differs would never
    /// end; both cases return 0.
    /// </summary>
    [Fact]
    public void GenerateRandomIndex_WithNoOtherCandidate_ReturnsInsteadOfLooping()
    {
        using var f = Bare(() => { }, ("LevelIndex", 0));
        Assert.Equal(0, Manager(1).GenerateRandomIndex());
        Assert.Equal(0, Manager(0).GenerateRandomIndex());
    }
}
