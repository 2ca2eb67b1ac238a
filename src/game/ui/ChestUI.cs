using System.Collections;
using System.Numerics;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;

namespace Shellstep.Game.UI;

/// <summary>
/// One chest of the chest room: its animator ("state" 0 rest, 1 wiggle, 2 open), the closed-chest
/// art, and the prize copied in when the room is set up, shown a second after the chest opens and
/// paid 1.9 s later.
/// </summary>
public class ChestUI : Behaviour
{
    public enum PrizeType { Normal = 0, Best = 1 }

    public enum AnimationState { Stop = 0, Idle = 1, Open = 2 }

    /// <summary>A prize template of one kind.</summary>
    [Serializable]
    public class PrizePiece
    {
        public PrizeType type;
        public GameObject? prize;
    }

    public List<PrizePiece> prizes = [];
    public Animator? animator;
    public Transform? container;
    public GameObject? chest;
    public GameObject? prize;
    public ChestPanel? parent;
    public bool isOpenned;

    /// <summary>Waits between the opening and the prize replacing the chest art.</summary>
    public const float ShowDelay = 1f;

    /// <summary>Waits between the prize showing and its coins reaching the wallet.</summary>
    public const float PayDelay = 1.9f;

    public bool IsOpenned => isOpenned;

    public void SetPrize(int _index, ChestPanel _parent)
    {
        parent = _parent;
        var kind = _index == 1 ? PrizeType.Best : PrizeType.Normal;
        PrizePiece? piece = null;
        foreach (var p in prizes)
            if (p.type == kind) { piece = p; break; }
        if (piece == null || !piece.prize.Exists())
        {
            // The room's data must give every chest a template of each kind; without one the chest stays empty.
            Debug.LogError($"chest '{name}' has no {kind} prize template");
            return;
        }
        prize = Instantiate(piece.prize, transform.position, Quaternion.Identity, container.Exists() ? container : transform);
        prize.SetActive(false);
        if (kind == PrizeType.Normal && prize.GetComponent<Prize>() is { } p2 && _parent.Exists())
            p2.SetSpreadTarget(_parent.spreadTarget);
    }

    public void RunAnimation(AnimationState _animationState)
    {
        switch (_animationState)
        {
            case AnimationState.Open:
                isOpenned = true;
                SetState(2);
                break;
            case AnimationState.Idle:
                if (isOpenned) return;
                SetState(1);
                StartCoroutine(StopAnimation());
                break;
            case AnimationState.Stop:
                SetState(0);
                break;
        }
    }

    private void SetState(int value)
    {
        if (animator.Exists()) animator.SetInteger("state", value);
    }

    public IEnumerator StopAnimation()
    {
        yield return new WaitForSeconds(1f);
        RunAnimation(AnimationState.Stop);
    }

    public IEnumerator ShowPrize()
    {
        yield return new WaitForSeconds(ShowDelay);
        if (chest.Exists()) chest.SetActive(false);
        if (prize.Exists()) prize.SetActive(true);
        StartCoroutine(UpdateCoinText());
    }

    public IEnumerator UpdateCoinText()
    {
        yield return new WaitForSeconds(PayDelay);
        var gm = Core.GameManager.instance;
        var won = prize.Exists() ? prize.GetComponent<Prize>() : null;
        if (gm.Exists() && won != null) gm.coinManager.UpdateCoin(won.coin, true, true);
        if (parent.Exists()) parent.SetDefault();
    }

    public void Chose() => StartCoroutine(ShowPrize());
}
