using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Storage;

namespace Shellstep.Game.UI;

/// <summary>The shop tab's badge while some upgrade is affordable, and a pointing hand until the shop has been opened once.</summary>
public class CanUpgradeChecker : Behaviour
{
    public UpgradeData[] upgradedatas = [];
    public GameObject? upgradeIcon;
    public GameObject? handIcon;

    public override void Update()
    {
        bool can = CanUpgradeWeapon();
        if (can && handIcon.Exists()) handIcon.SetActive(PlayerPrefs.GetInt("handTip", 0) != 1);
        if (upgradeIcon.Exists()) upgradeIcon.SetActive(can);
    }

    public bool CanUpgradeWeapon()
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.coinManager.Exists()) return false;
        int total = gm.coinManager.GetTotalCoin();
        foreach (var d in upgradedatas)
            if (d != null && UpgradeMoment.StoredPrice(d) <= total) return true;
        return false;
    }
}
