/*
 * Checks how stored numbers are read and counted at their limits: values out of range fall back to
 * a default, and sums stop at the ends of int where they would otherwise wrap round. Reading is
 * tested on a bare engine with one key stored, the coins in a started game, because they need its
 * coin manager.
 */
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

/// <summary>Progress read back from a file the game did not write: values it never stores read as the key's default.</summary>
public class StoredProgressTests
{
    /// <summary>
    /// Each row is a key, the stored value and the value that must be read. The rows sit on both
    /// sides of each limit: worldIdx 5 is kept and 6 reads as 0, while Level and Session fall back
    /// to 1.
    /// </summary>
    public static TheoryData<string, int, int> Reads => new()
    {
        { "tutorialLevel", 0, 0 }, { "tutorialLevel", 1, 1 }, { "tutorialLevel", 2, 0 }, { "tutorialLevel", 7, 0 }, { "tutorialLevel", -1, 0 },
        { "lastPlayed", 4, 4 }, { "lastPlayed", 5, 0 }, { "lastPlayed", -1, 0 },
        { "worldIdx", 5, 5 }, { "worldIdx", 6, 0 }, { "worldIdx", -1, 0 },
        { "Level", 1, 1 }, { "Level", int.MaxValue, int.MaxValue }, { "Level", 0, 1 }, { "Level", int.MinValue, 1 },
        { "Session", 1, 1 }, { "Session", 0, 1 },
        { "LevelIndex", 0, 0 }, { "LevelIndex", -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Progress_KeysOutsideWhatTheGameWrites_ReadAsTheirDefault(string key, int stored, int read)
    {
        using var f = Bare(() => { }, (key, stored));
        // An unknown key throws, so a misspelt row fails and cannot pass by accident.
        int got = key switch
        {
            "tutorialLevel" => Progress.TutorialLevel,
            "lastPlayed" => Progress.LastPlayed,
            "worldIdx" => Progress.WorldIdx,
            "Level" => Progress.Level,
            "Session" => Progress.Session,
            "LevelIndex" => Progress.LevelIndex,
            _ => throw new ArgumentException(key),
        };
        Assert.Equal(read, got);
    }

    /// <summary>
    /// The rows step over the upper limit: int.MaxValue - 101 plus 100 still fits, - 100 reaches
    /// the limit exactly, and a full bank stays full.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 100, int.MaxValue)]
    [InlineData(int.MaxValue - 100, 100, int.MaxValue)]
    [InlineData(int.MaxValue - 101, 100, int.MaxValue - 1)]
    [InlineData(int.MinValue, -5, int.MinValue)]
    [InlineData(-20, 100, 80)]
    public void CoinArithmetic_Saturates_AndADebtStaysPossible(int banked, int coin, int expected)
    {
        using var f = StartGame(("tutorialLevel", 1), ("Coin", banked));
        // The level's coins start at the same amount as the bank, so one expected value serves
        // both sums.
        Gm.coinManager.levelCoin = banked;
        Gm.coinManager.UpdateCoin(coin, true, true);
        Assert.Equal(expected, Gm.coinManager.GetTotalCoin());
        Assert.Equal(expected, Gm.coinManager.LevelCoin);
    }

    [Fact]
    public void KeyM_OnAFullBank_LeavesItFull()
    {
        using var f = StartGame(("tutorialLevel", 1), ("Coin", int.MaxValue));
        f.Step();
        f.PressKey(KeyCode.M);
        f.Step();
        Assert.Equal(int.MaxValue, f.Store.GetInt("Coin"));
    }

    [Fact]
    public void SaveLevel_AtTheIntLimit_HoldsTheCounters()
    {
        using var f = Bare(() => { }, ("Level", int.MaxValue - 1), ("Session", int.MaxValue - 1), ("LevelIndex", int.MaxValue));
        var lm = new GameObject("Levels").AddComponent<LevelManager>();
        lm.SaveLevel();
        // The first save brings Level and Session to int.MaxValue, the second must leave them
        // there. LevelIndex starts at the limit, where a plain increment would turn negative.
        lm.SaveLevel();
        Assert.Equal(int.MaxValue, f.Store.GetInt("Level"));
        Assert.Equal(int.MaxValue, f.Store.GetInt("Session"));
        Assert.True(f.Store.GetInt("LevelIndex") >= 0);
    }
}
