using System.Globalization;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>
/// What a chest holds. A coin prize draws its amount in [<see cref="minRange"/>, <see cref="maxRange"/>)
/// when it first shows and sprays its burst into the room's coin counter; any other kind pays the
/// template's own <see cref="coin"/> and sprays nothing.
/// </summary>
public class Prize : Behaviour
{
    public ChestUI.PrizeType type;
    public SpreadCollectable? spreadCollectable;
    public Text? coinText;
    public int minRange;
    public int maxRange;
    public int coin;

    public override void Start()
    {
        if (type != ChestUI.PrizeType.Normal) return;
        SetCoin();
        if (spreadCollectable.Exists()) spreadCollectable.Spawn();
    }

    public void SetCoin()
    {
        // An empty or reversed range pays its lower bound rather than failing.
        coin = maxRange > minRange ? Rng.Range(minRange, maxRange) : minRange;
        if (coinText.Exists()) coinText.text = "+" + coin.ToString(CultureInfo.InvariantCulture);
    }

    public void SetSpreadTarget(GameObject? spreadTarget)
    {
        if (spreadCollectable.Exists()) spreadCollectable.targetObject = spreadTarget;
    }
}
