using Shellstep.Platform.Storage;
namespace Shellstep.Game.Core;

/// <summary>
/// Checked reads of the fixed progress keys. The game itself keeps each key within the limits
/// below; a value outside them (a hand-edited or damaged file) reads as the key's default, with
/// one warning line, so play always starts from a state the game can reach.
/// </summary>
public static class Progress
{
    /// <summary>The highest world page index ("lastPlayed" stops there; "worldIdx" one above).</summary>
    public const int LastWorldPage = 4;

    /// <summary>0 until the tutorial level is completed, then 1.</summary>
    public static int TutorialLevel => PlayerPrefs.GetIntWithin("tutorialLevel", 0, 0, 1);

    public static int LastPlayed => PlayerPrefs.GetIntWithin("lastPlayed", 0, 0, LastWorldPage);

    public static int WorldIdx => PlayerPrefs.GetIntWithin("worldIdx", 0, 0, LastWorldPage + 1);

    public static int Level => PlayerPrefs.GetIntWithin("Level", 1, 1, int.MaxValue);

    public static int LevelIndex => PlayerPrefs.GetIntWithin("LevelIndex", 0, 0, int.MaxValue);

    public static int Session => PlayerPrefs.GetIntWithin("Session", 1, 1, int.MaxValue);

    /// <summary>Chest-room keys left by a won world (0 or the keys of one win).</summary>
    public static int Key => PlayerPrefs.GetIntWithin("Key", 0, 0, UI.ChestPanel.KeysPerWin);
}
