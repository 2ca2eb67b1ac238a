using System.Globalization;
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>
/// One upgrade card of the shop: level, value and price from the store; lights up while the
/// wallet can pay; a purchase raises the stored value and level, pays the price and makes the next
/// level 10 coins dearer.
/// </summary>
public class UpgradeMoment : Behaviour
{
    public static UpgradeMoment? instance;
    public float base_level;
    public float addData;
    public int base_price;
    public UpgradeData? upgradeData;
    public Text? leveltext;
    public Text? pricetext;
    public Button? purchaseButton;
    public GameObject? magicbuff;
    public GameObject? pricebutton;
    public GameObject? blankbg;
    public Animator[] animatorlist = [];
    public GameObject? upgradeIcon;
    public GameObject? bgLight;
    public ParticleSystem? upgradeVfx;
    public GameObject? selectSkill;
    public Text? damageText;
    public Text? rangeText;
    public Text? shieldText;

    /// <summary>Each purchase makes the next one this much dearer.</summary>
    public const int PriceStep = 10;

    public override void Awake() => instance = this;

    public override void OnEnable()
    {
        if (upgradeData == null) return;
        addData = upgradeData.Read();
        base_price = StoredPrice(upgradeData);
        UpdateText();
    }

    public override void Update()
    {
        bool affordable = Affordable;
        if (purchaseButton.Exists()) purchaseButton.interactable = affordable;
        if (blankbg.Exists()) blankbg.SetActive(!affordable);
        if (bgLight.Exists()) bgLight.SetActive(affordable);
        if (selectSkill.Exists()) selectSkill.SetActive(affordable && PlayerPrefs.GetInt("selectSkill", 0) == 0);
    }

    private bool Affordable => Wallet is { } w && w.GetTotalCoin() >= base_price;

    private static CoinManager? Wallet => GameManager.instance.Exists() && GameManager.instance.coinManager.Exists() ? GameManager.instance.coinManager : null;

    /// <summary>The price of the next level as stored (a whole number kept as a float), read back by
    /// truncation; a price purchases cannot reach (below the first, NaN, 1e30) reads as the first.</summary>
    public static int StoredPrice(UpgradeData data) =>
        (int)PlayerPrefs.GetFloatWithin(data.description + "baseprice", data.price, data.price, data.price + (float)PriceStep * UpgradeData.MaxPurchases);

    /// <summary>The level as stored; one purchases cannot reach reads as 1.</summary>
    public static int StoredLevel(UpgradeData data) => PlayerPrefs.GetIntWithin(data.description + "_level", 1, 1, 1 + UpgradeData.MaxPurchases);

    /// <summary>The buy control.</summary>
    public void UpgradeItem()
    {
        if (upgradeData == null) return;
        var key = upgradeData.description;
        PlayerPrefs.SetInt("selectSkill", 1);
        if (upgradeVfx.Exists()) upgradeVfx.Play();
        foreach (var a in animatorlist)
            if (a.Exists()) a.Play("");
        if (magicbuff != null && pricebutton.Exists())
        {
            var buff = Instantiate(magicbuff, pricebutton.transform.position, magicbuff.transform.rotation, pricebutton.transform);
            Destroy(buff, 1f);
        }
        PlayerPrefs.SetInt(key + "_level", StoredLevel(upgradeData) + 1);
        addData += upgradeData.increaseVal;
        PlayerPrefs.SetFloat(key, addData);
        Debug.Log($"adddata {PlayerPrefs.GetFloat(key, upgradeData.val).ToString(CultureInfo.InvariantCulture)}");
        Wallet?.UpdateCoin(-base_price, false, true);
        base_price += PriceStep;
        PlayerPrefs.SetFloat(key + "baseprice", base_price);
        UpdateText();
    }

    public void UpdateText()
    {
        if (upgradeData == null) return;
        if (leveltext.Exists()) leveltext.text = "LV." + StoredLevel(upgradeData).ToString(CultureInfo.InvariantCulture);
        var value = addData.ToString("0.0", CultureInfo.InvariantCulture);
        if (damageText.Exists()) damageText.text = "Harm +" + value;
        if (rangeText.Exists()) rangeText.text = "Radius +" + value + " m";
        if (shieldText.Exists()) shieldText.text = "Duration +" + value + " sec";
        if (pricetext.Exists()) pricetext.text = StoredPrice(upgradeData).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Makes the buy control usable exactly when the wallet can pay.</summary>
    public void CheckPurchaseable()
    {
        if (purchaseButton.Exists()) purchaseButton.interactable = Affordable;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
