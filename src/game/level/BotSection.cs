using System.Collections;
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Storage;

namespace Shellstep.Game.Level;

/// <summary>
/// The bots that must die before a section counts as cleared. An emptied ordinary section opens
/// the road on; the emptied boss section records the world as won and completes the level.
/// </summary>
public class BotSection : Behaviour
{
    public List<Transform> bots = [];
    public Transform? player;
    public Section? section;
    public (Vector3 center, Vector3 extents) lastBound;
    public bool is_Boss_Bot_Section;
    public bool is_Soldier_Bot_Section = true;
    public bool winImmediate;

    // Packs spawned but not yet joined: a bot that dies in that half second is struck from its
    // pack here instead of joining afterwards as a bot that can never be removed.
    [NonSerialized] private readonly List<List<Transform>> _pendingJoins = [];
    private static BotSection[] _withPendingJoins = [];

    /// <summary>Forgets the sections of a finished engine; see <see cref="GameStatics"/>.</summary>
    internal static void ClearPendingJoins() => _withPendingJoins = [];

    public override void Awake()
    {
        section = GetComponentInParent<Section>();
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].CompareTag("enemy")) bots.Add(children[i]);
    }

    public override void OnDestroy() => SetPendingListed(false);

    public void AddBots(List<Transform> _bots, float _time, int _pack) => StartCoroutine(_AddBots(_bots, _time, _pack));

    public IEnumerator _AddBots(List<Transform> _bots, float _time, int _pack)
    {
        var joining = new List<Transform>(_bots);
        _pendingJoins.Add(joining);
        SetPendingListed(true);
        int spawned = joining.Count;

        yield return new WaitForSeconds(_time);

        _pendingJoins.Remove(joining);
        if (_pendingJoins.Count == 0) SetPendingListed(false);
        // A bot destroyed meanwhile cannot die again, so it must not join either.
        joining.RemoveAll(t => !t.Exists());
        bots.AddRange(joining);
        if (is_Boss_Bot_Section) Link(joining, soldiersOnly: false);
        if (is_Soldier_Bot_Section) Link(joining, soldiersOnly: true);

        // Every bot of this pack died before it joined: the section is cleared now.
        if (joining.Count < spawned && bots.Count == 0 && _pendingJoins.Count == 0) OnEmptied();
    }

    private void Link(List<Transform> joining, bool soldiersOnly)
    {
        var members = new List<IBotSectionMember>();
        foreach (var t in joining)
        {
            t.gameObject.GetComponents(members);
            foreach (var m in members)
                if (!soldiersOnly || m.Role == BotSectionRole.Soldier) m.BotSection = this;
        }
    }

    public void RemoveBot(Transform _bot)
    {
        int index = bots.IndexOf(_bot);
        if (index < 0)
        {
            ForgetPending(_bot);
            return;
        }
        bots.RemoveAt(index);
        if (bots.Count != 0) return;
        OnEmptied();
    }

    private void OnEmptied()
    {
        if (!is_Boss_Bot_Section)
        {
            if (section != null) section.MovePlatform();
            return;
        }
        if (Progress.TutorialLevel == 1) RecordWin();
        StartCoroutine(Win());
    }

    private void RecordWin()
    {
        Debug.Log("won");
        var gm = GameManager.instance;
        var spawned = gm.Exists() && gm.levelManager.wrld.Exists() ? gm.levelManager.wrld.GetComponent<World>() : null;
        if (spawned == null)
        {
            // Only a spawned world names the keys; without one the win still counts for play.
            Debug.LogWarning("won a boss section without a spawned world: no progress recorded");
            return;
        }
        var own = GetComponentInParent<World>();
        PlayerPrefs.SetInt("currentlvl" + spawned.worldname, own != null ? own.sections.Count : 0);
        int v = Progress.WorldIdx;
        Debug.Log("worldind" + v);
        if (v <= 4) PlayerPrefs.SetInt("worldIdx", spawned.worldidx + 1);
        // The reward for a world: keys for the chest room, which the next scene load opens.
        PlayerPrefs.SetInt("Key", UI.ChestPanel.KeysPerWin);
    }

    public IEnumerator Win()
    {
        float wait = winImmediate ? 0f : Progress.TutorialLevel != 0 ? 3f : 1f;
        yield return new WaitForSeconds(wait);
        var gm = GameManager.instance;
        if (!gm.Exists()) yield break;
        gm.SetState(GameState.Completed);
        var pm = gm.panelManager;
        pm.StartCoroutine(pm._ChangeState(pm.hudPanel, false, 1f));
        pm.StartCoroutine(pm._ChangeState(pm.levelCompletePanel, true, 1f));
    }

    public int GetBotsCount() => bots.Count;

    /// <summary>For a bot whose link is still empty because its pack has not joined yet: strikes it
    /// from whichever bot section is about to take it in.</summary>
    public static void ForgetPendingBot(Transform bot)
    {
        foreach (var bs in _withPendingJoins)
            if (bs.Exists() && bs.ForgetPending(bot)) return;
    }

    private bool ForgetPending(Transform bot)
    {
        foreach (var join in _pendingJoins)
            if (join.Remove(bot)) return true;
        return false;
    }

    private void SetPendingListed(bool listed)
    {
        bool present = Array.IndexOf(_withPendingJoins, this) >= 0;
        if (listed == present) return;
        _withPendingJoins = listed ? [.. _withPendingJoins, this] : Array.FindAll(_withPendingJoins, b => b != this);
    }
}
