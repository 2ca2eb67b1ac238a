using System.Numerics;
using Shellstep.Game.Combat;
using Shellstep.Game.Core;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Storage;

namespace Shellstep.Game.Player;

/// <summary>
/// The firing-range ring on the ground: grows to the turret's radius plus the range upgrade and
/// follows the machine while open, shrinks away while closed (the ball form).
/// </summary>
/// <remarks>Runs before the turret so that on the first frame of play it reads the turret's radius
/// before the turret adds the range upgrade to it: the ring then counts the bonus once and matches
/// the real firing radius.</remarks>
[ExecutionOrder(-20)]
public class RangeController : Behaviour
{
    public static RangeController? instance;
    public bool open;
    public GameObject? mage;
    public float scaleSpeed;
    public GameObject? spider;
    public UpgradeData? upgradeData;
    public float range;
    public FieldOfVIew? fieldOf;
    public bool once;
    public float viewr;

    public override void Awake() => instance = this;

    public override void Update()
    {
        range = UpgradeData.ReadStored(upgradeData, "range");
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.CheckState(GameState.Play)) return;

        if (!once)
        {
            viewr = ((fieldOf.Exists() ? fieldOf.viewRadius : 0f) + range) / 5.2f;
            once = true;
        }
        Debug.Log($"{range}range");

        float s = scaleSpeed * Time.deltaTime;
        if (!mage.Exists()) return;
        var t = mage.transform;
        if (open)
        {
            if (spider.Exists()) transform.position = spider.transform.position;
            t.localScale = Mathx.Lerp(t.localScale, new Vector3(viewr), s);
        }
        else t.localScale *= 1f - Mathx.Clamp01(s);
    }
}
