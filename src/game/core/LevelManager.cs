using System.Numerics;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Storage;

namespace Shellstep.Game.Core;

/// <summary>
/// Puts the level into the scene on the first Play frame (the tutorial until it is completed,
/// otherwise the world at <see cref="WorldIndex"/>) and keeps the counters of the linear level sequence.
/// </summary>
public class LevelManager : Behaviour
{
    public List<GameObject> levels = [];
    public List<GameObject> bonusLevels = [];
    public int randomIndex;
    public bool isBonusLevel;
    public bool hasBonusLevel;
    public int bonusLevelStep = 3;
    public bool dupe;
    public bool dup;
    public GameObject? tutorialLevel;
    public GameObject? currentLevel;
    public int WorldIndex;
    public GameObject? wrld;

    public bool IsBonusLevel => isBonusLevel;

    /// <summary>The world to start in, counted from 1 (the command line's --world); null: none asked.</summary>
    public static int? startWorld;

    /// <summary>Where the tutorial and the worlds are put in.</summary>
    public static readonly Vector3 TutorialSpawn = new(0f, -5f, 0f);
    public static readonly Vector3 WorldSpawn = Vector3.Zero;

    // A development start in a chosen world: the world pages, once they exist, set the index later.
    public override void Awake()
    {
        if (startWorld is int n) WorldIndex = Math.Clamp(n - 1, 0, Math.Max(0, levels.Count - 1));
        // The tutorial starts with the scene: its copy is made before the scene's first frame.
        if (Progress.TutorialLevel == 0) CopyNextLevelAhead();
    }

    public override void Update()
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.CheckState(GameState.Play)) return;

        int tutorial = Progress.TutorialLevel;
        if (tutorial == 0 && !dup)
        {
            if (tutorialLevel.Exists()) Instantiate(tutorialLevel, TutorialSpawn, Quaternion.Identity);
            dupe = true;
            dup = true;
        }
        if (tutorial == 1 && !dupe)
        {
            SpawnLevel();
            dupe = true;
        }
        if (LevelSlider.instance.Exists()) LevelSlider.instance.clonedWorld = wrld;
    }

    public void SpawnLevel()
    {
        if (levels.Count == 0) return;
        if (WorldIndex < 0 || WorldIndex >= levels.Count)
        {
            // The world pages keep the index in range; a bad index must not take the frame down.
            Debug.LogError($"world index {WorldIndex} is outside the {levels.Count} levels");
            return;
        }
        wrld = Instantiate(levels[WorldIndex], WorldSpawn, Quaternion.Identity);
        Debug.Log(wrld.name);
    }

    // After the Updates: the world pages set the index in theirs. Only while the home screen shows
    // (the chest room is left by a reload, whose home screen asks again).
    public override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || gm.CheckState(GameState.Play)) return;
        if (gm.panelManager.Exists() && gm.panelManager.homePanel.Exists() && gm.panelManager.homePanel.activeInHierarchy) CopyNextLevelAhead();
    }

    // The level whose copy (with its rooms' packs of enemies) is being made ahead.
    private GameObject? _copiedAhead;

    /// <summary>
    /// Has the level that Play would put in now copied ahead, with the packs of enemies its rooms
    /// put in on their first Play frame: those frames then only wake copies already made. Asked
    /// again whenever the choice changes (the world pages move the index while the home screen shows).
    /// A copy not taken is dropped by the next ask, or stays made for the next scene's same ask.
    /// </summary>
    private void CopyNextLevelAhead()
    {
        var next = Progress.TutorialLevel == 0 ? tutorialLevel
            : WorldIndex >= 0 && WorldIndex < levels.Count ? levels[WorldIndex] : null;
        if (ReferenceEquals(next, _copiedAhead) || Engine.Current is not { } engine) return;
        _copiedAhead = next;
        var templates = new List<GameObject>();
        if (next.Exists())
        {
            templates.Add(next);
            foreach (var section in next.GetComponentsInChildren<Section>(true))
                foreach (var pack in section.botPacks)
                    if (pack.Exists()) templates.Add(pack);
        }
        engine.CopiesAhead.Keep(nameof(LevelManager), templates);
    }

    public bool CheckBonusLevel()
    {
        isBonusLevel = hasBonusLevel && bonusLevelStep != 0 && GetSession() % bonusLevelStep == 0;
        return isBonusLevel;
    }

    public int FindLevelIndex() => GetLevelIndex();

    public int GetLevelIndex() => Progress.LevelIndex;

    /// <summary>A world index in [randomIndex, levels) other than the stored one. With no such index
    /// (fewer than two candidates) it gives the lowest candidate instead of drawing forever.</summary>
    public int GenerateRandomIndex()
    {
        int low = randomIndex, high = levels.Count, current = GetLevelIndex();
        bool hasOther = high - low >= 2 || (high - low == 1 && low != current);
        if (!hasOther) return Math.Max(0, Math.Min(low, high - 1));
        int index;
        do index = Rng.Range(low, high);
        while (index == current);
        return index;
    }

    public void SaveLevel()
    {
        if (!isBonusLevel)
        {
            PlayerPrefs.SetInt("Level", Mathx.AddSaturating(GetLevel(), 1));
            int level = GetLevel();
            int index = level > levels.Count ? GenerateRandomIndex() : Mathx.AddSaturating(GetLevelIndex(), 1);
            PlayerPrefs.SetInt("LevelIndex", index);
        }
        PlayerPrefs.SetInt("Session", Mathx.AddSaturating(GetSession(), 1));
        LevelUp(true);
    }

    public int GetSession() => Progress.Session;

    public int GetLevel() => Progress.Level;

    public void LevelUp(bool state) => PlayerPrefs.SetInt("LevelUp", state ? 1 : 0);

    public bool IsLevelUp() => PlayerPrefs.GetInt("LevelUp", 0) == 1;
}
