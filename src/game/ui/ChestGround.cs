/*
 * Waits for the Play state, then starts a single coroutine that shows the fountain and spawns
 * coins one by one. Start settles the number of coins first, from the level manager or, without
 * one, from stored progress.
 */
using System.Collections;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Navigation;

namespace Shellstep.Game.UI;

/// <summary>
/// A coin fountain in a level: once the run starts it sprays, and then pays one coin after another
/// into the wallet, more the further the player has come (4 more a level).
/// </summary>
public class ChestGround : Behaviour
{
    public int coinCount;
    public GameObject? coin;
    public Transform? movePos;
    public float delayBetweenCoins;
    public bool only;
    public GameObject? coinFountain;

    private static readonly WaitForSeconds FirstCoinDelay = new(1.5f);

    public override void Start()
    {
        var gm = GameManager.instance;
        int level = gm.Exists() && gm.levelManager.Exists() ? gm.levelManager.GetLevel() : Progress.Level;
        // The sum is done in long and capped, so a huge level cannot wrap to a negative count. A
        // base of 10 at level 3 gives 22.
        coinCount = (int)Math.Min(int.MaxValue, coinCount + 4L * level);
    }

    public override void Update()
    {
        if (only) return;
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.CheckState(GameState.Play)) return;
        // Set before the coroutine starts, so later frames cannot start a second payout.
        only = true;
        StartCoroutine(coinMove());
    }

    public IEnumerator coinMove()
    {
        // This wait delays the spray too; the first coin follows it without a further pause.
        yield return FirstCoinDelay;
        var at = movePos.Exists() ? movePos : transform;
        if (coinFountain != null)
        {
            var spray = Instantiate(coinFountain, at.position, System.Numerics.Quaternion.Identity, at);
            Destroy(spray, 3f);
        }
        var gap = new WaitForSeconds(delayBetweenCoins);
        for (int i = 0; i < coinCount; i++)
        {
            if (coin != null)
            {
                var copy = Instantiate(coin, at.position, transform.rotation);
                var agent = copy.GetComponent<NavMeshAgent>();
                // Navigation is switched off before SpawnCoin so the agent does not steer the
                // copy, which is discarded straight after the call.
                if (agent != null) agent.enabled = false;
                copy.GetComponent<Coin>()?.SpawnCoin(transform.position);
                Destroy(copy);
            }
            yield return gap;
        }
    }
}
