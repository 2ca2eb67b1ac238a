/*
 * Drains a radial fill while isCoolingDown is set, and only in the Play state. SpiderController
 * sets that flag on a release, after rolling up, and calls ResetCooldown on a press; if no press
 * comes, Update itself calls StandUp once the fill is empty. Both ways out leave the same resting
 * state: fill back at full but hidden, text transparent, covers off and both flags cleared.
 */
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Player;

/// <summary>
/// The shield countdown of the ball form: from a release a radial fill runs from full to empty
/// over the shield time with the seconds left shown; when it empties the machine stands up. A press
/// cancels it, so every ball phase gets the full time.
/// </summary>
public class ShieldTime : Behaviour
{
    public static ShieldTime? instance;
    public Image? filled;
    public Text? text;
    public bool isCoolingDown;
    public Color transparentColor;
    public Color mainColor;
    public List<Image> coverimg = [];
    public float cooldown;
    /// <summary>
    /// False until the running countdown has filled the image once; clearing it makes the next
    /// countdown start from full.
    /// </summary>
    public bool onceFillToOne;
    public Transform? shieldOb;
    public UpgradeData? upgradeData;

    public override void Awake() => instance = this;

    public override void Update()
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.CheckState(GameState.Play)) return;

        // Read again each frame, so a changed upgrade alters the drain rate even midway. While a
        // Tutorialist exists, 10 seconds replaces the stored value.
        cooldown = UpgradeData.ReadStored(upgradeData, "shield");
        if (Tutorialist.instance.Exists()) cooldown = 10f;

        var cams = CameraManager.instance;
        if (cams.Exists() && cams.cams.Count > 0 && cams.cams[0].Exists() && shieldOb.Exists())
            shieldOb.LookAt(cams.cams[0].transform.position);

        if (Input.GetKeyDown(KeyCode.Tab)) isCoolingDown = true;

        if (isCoolingDown && filled.Exists())
        {
            filled.enabled = true;
            if (!onceFillToOne)
            {
                filled.fillAmount = 1f;
                onceFillToOne = true;
            }
            // The fill is the only clock: with a cooldown of 5 a frame of 0.02 s takes off 0.004,
            // and a fill of 0.6 reads as 3 seconds left.
            filled.fillAmount -= Time.deltaTime / cooldown;
            if (text.Exists())
            {
                text.text = IntText.Of(Mathx.RoundToInt(filled.fillAmount * cooldown));
                text.color = mainColor;
            }
            SetCovers(true);
        }

        if (isCoolingDown && filled.Exists() && filled.fillAmount <= 0f)
        {
            // StandUp does not reset this countdown, so the lines below do; with the flag still
            // set, it would be called again on the next frame.
            if (SpiderController.instance.Exists()) SpiderController.instance.StandUp();
            onceFillToOne = false;
            isCoolingDown = false;
            filled.fillAmount = 1f;
            if (text.Exists()) text.color = transparentColor;
            filled.enabled = false;
            SetCovers(false);
        }
    }

    /// <summary>Stops and hides the countdown.</summary>
    public void ResetCooldown()
    {
        if (text.Exists()) text.color = transparentColor;
        onceFillToOne = false;
        isCoolingDown = false;
        if (filled.Exists())
        {
            filled.fillAmount = 1f;
            filled.enabled = false;
        }
        SetCovers(false);
    }

    private void SetCovers(bool on)
    {
        foreach (var img in coverimg)
            if (img.Exists()) img.gameObject.SetActive(on);
    }
}
