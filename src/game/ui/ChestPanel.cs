using System.Collections;
using System.Globalization;
using Shellstep.Game.Core;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Audio;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>
/// The chest room: a row of closed chests and a row of keys. Each tap on a closed chest spends a
/// key and opens it; one chest (by default) holds the best prize, placed at random. When the keys
/// run out the key row fades and the more-keys and leave controls appear; opening the last closed
/// chest with the last key, or leaving, clears the stored "Key" and reloads the scene.
/// </summary>
public class ChestPanel : Behaviour
{
    public List<ChestUI> chests = [];
    public List<GameObject> keys = [];
    public GameObject? keysContainer;
    public GameObject? noThanksButton;
    public GameObject? additionalKeyButton;
    public GameObject? spreadTarget;
    public Text? coinText;
    public int bestPrizeCount = 1;
    public List<int> positions = [];
    public bool runIdle = true;
    public int keyCount = 3;

    /// <summary>Keys the more-keys control grants.</summary>
    public const int KeysPerGrant = 3;

    /// <summary>Keys stored for a won world ("Key"); while any are stored a scene load opens the room.</summary>
    public const int KeysPerWin = 3;

    /// <summary>The pause between two chests of the idle wiggle.</summary>
    public const float IdleStep = 0.15f;

    [NonSerialized] private bool _idleRunning;

    public override void Start()
    {
        PreparePosition();
        SetPrize();
        SetDefault();
    }

    public void PreparePosition()
    {
        positions.Clear();
        int best = bestPrizeCount;
        foreach (var _ in chests)
        {
            if (best > 0)
            {
                positions.Add(1);
                best--;
            }
            else positions.Add(0);
        }
        // Sorted by a fresh random key each: every order equally likely. The keys come from the
        // game's seeded random source, so a seeded run places the best prize the same way each time.
        // (A plain loop: the library's query over these pairs is code no precompiled image holds,
        // compiled in the room's first frame.)
        var keyed = new List<(float Key, int Value)>(positions.Count);
        foreach (var p in positions) keyed.Add((Rng.value, p));
        keyed.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        for (int i = 0; i < keyed.Count; i++) positions[i] = keyed[i].Value;
    }

    public void SetPrize()
    {
        for (int i = 0; i < positions.Count && i < chests.Count; i++)
            if (chests[i].Exists()) chests[i].SetPrize(positions[i], this);
    }

    public void SetDefault()
    {
        var gm = GameManager.instance;
        if (coinText.Exists() && gm.Exists()) coinText.text = gm.coinManager.GetTotalCoin().ToString(CultureInfo.InvariantCulture);
        if (keyCount > 0) runIdle = true;
        // One idle cycle at a time: a second prize paid while the cycle runs leaves it running.
        if (!_idleRunning) StartCoroutine(RunAnimation());
    }

    public bool AllChestsUnlocked()
    {
        foreach (var c in chests)
            if (c.Exists() && !c.isOpenned) return false;
        return true;
    }

    public void ChooseChest(int index)
    {
        if (index < 0 || index >= chests.Count || !chests[index].Exists()) return;
        var chest = chests[index];
        if (chest.isOpenned || keyCount <= 0) return;

        keyCount--;
        chest.RunAnimation(ChestUI.AnimationState.Open);
        Audio.PlaySound(Sounds.ChestOpen);
        chest.StartCoroutine(chest.ShowPrize());
        runIdle = false;
        StartCoroutine(ChangeInteractable(false, 0f));
        if (keyCount < keys.Count && keys[keyCount].Exists() && keys[keyCount].GetComponent<Animator>() is { } key)
            key.SetInteger("state", 1);

        if (keyCount > 0) StartCoroutine(ChangeInteractable(true, 0.5f));
        else if (AllChestsUnlocked()) StartCoroutine(Replay(2.5f));
        else
        {
            StartCoroutine(KeysFade(0f, 0.5f));
            StartCoroutine(SetKeysScaleDefault(1f));
            StartCoroutine(ChangeActive(1f, keysContainer, false));
            StartCoroutine(ChangeActive(1f, additionalKeyButton, true));
            StartCoroutine(ChangeActive(1f, noThanksButton, true));
        }
    }

    /// <summary>The more-keys control.</summary>
    public void CallbackHandler()
    {
        StartCoroutine(ChangeActive(0f, keysContainer, true));
        StartCoroutine(ChangeActive(0f, additionalKeyButton, false));
        StartCoroutine(ChangeActive(0f, noThanksButton, false));
        StartCoroutine(KeysFade(1f, 0.5f));
        // Never more keys than closed chests: with a key left over and every chest open the room
        // would wait with no way out.
        int closed = chests.Count(c => c.Exists() && !c.isOpenned);
        keyCount = Math.Min(KeysPerGrant, closed);
        // A key not granted leaves its slot empty.
        for (int i = 0; i < keys.Count; i++)
            if (keys[i].Exists() && keys[i].transform.Children.Count > 0) keys[i].transform.Children[0].gameObject.SetActive(i < keyCount);
        StartCoroutine(ChangeInteractable(true, 0f));
    }

    /// <summary>The leave control.</summary>
    public void NoThanks() => StartCoroutine(Replay(0f));

    public IEnumerator RunAnimation()
    {
        if (!runIdle || chests.Count == 0) yield break;
        _idleRunning = true;
        try
        {
            while (true)
            {
                foreach (var chest in chests)
                {
                    if (chest.Exists()) chest.RunAnimation(ChestUI.AnimationState.Idle);
                    yield return new WaitForSeconds(IdleStep);
                }
                if (!runIdle) yield break;
            }
        }
        finally
        {
            _idleRunning = false;
        }
    }

    public IEnumerator ChangeActive(float _time, GameObject? _gameObject, bool _value)
    {
        yield return new WaitForSeconds(_time);
        if (_gameObject.Exists()) _gameObject.SetActive(_value);
    }

    public IEnumerator ChangeInteractable(bool _value, float time)
    {
        yield return new WaitForSeconds(time);
        foreach (var chest in chests)
            if (chest.Exists() && chest.GetComponent<Button>() is { } button) button.interactable = _value;
    }

    public IEnumerator SetKeysScaleDefault(float time)
    {
        yield return new WaitForSeconds(time);
        foreach (var key in keys)
        {
            if (!key.Exists()) continue;
            if (key.GetComponent<Animator>() is { } animator) animator.SetInteger("state", 0);
            var children = key.transform.Children;
            if (children.Count > 0) children[0].localScale = System.Numerics.Vector3.One;
        }
    }

    public IEnumerator KeysFade(float targetValue, float duration)
    {
        var group = keysContainer.Exists() ? keysContainer.GetComponent<CanvasGroup>() : null;
        if (group == null) yield break;
        float start = group.alpha;
        float t = 0f;
        while (t < duration)
        {
            group.alpha = start + Math.Clamp(t / duration, 0f, 1f) * (targetValue - start);
            t += Time.deltaTime;
            yield return null;
        }
        group.alpha = targetValue;
    }

    public IEnumerator Replay(float time)
    {
        yield return new WaitForSeconds(time);
        PlayerPrefs.SetInt("Key", 0);
        var gm = GameManager.instance;
        if (gm.Exists()) gm.SetState(GameState.Replay);
    }
}
