using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Audio;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>
/// A coin lying in the level. Pulled by the magnet it flies straight to the player; within 2 units
/// it turns into a UI gem at its screen position (which pays on reaching the HUD counter) and goes
/// inactive. Enabling it again clears the target.
/// </summary>
public class Coin : Behaviour
{
    public float returnTime;
    public float moveSpeed = 1f;
    public Transform? curvePoint;
    public Transform? target;
    public Transform? hand;
    public GameObject? uiGem;
    public GameObject? particle;
    public GameObject? tiparrow;
    public bool isSpawnUiCoin;

    public override void OnEnable() => target = null;

    public override void Start()
    {
        if (tiparrow.Exists()) tiparrow.SetActive(Progress.TutorialLevel == 0);
    }

    public override void Update()
    {
        if (!target.Exists()) return;
        var goal = target.position;
        transform.position = Mathx.MoveTowards(transform.position, goal, moveSpeed * Time.deltaTime);
        if (Vector3.Distance(transform.position, goal) >= 2f) return;

        SpawnCoin(transform.position);
        Audio.PlaySound(Sounds.CoinPickup);
        if (particle.Exists())
        {
            var fx = Instantiate(particle, transform.position, transform.rotation);
            Destroy(fx, 1f);
        }
        gameObject.SetActive(false);
    }

    /// <summary>A UI gem under the wallet's GUI at the screen position of <paramref name="p"/>.</summary>
    public void SpawnCoin(Vector3 p)
    {
        var cm = GameManager.instance.Exists() ? GameManager.instance.coinManager : null;
        if (!uiGem.Exists() || !cm.Exists() || !cm.GUI.Exists()) return;
        var gem = Instantiate(uiGem);
        gem.transform.SetParent(cm.GUI.transform, true);
        var rt = gem.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = ScreenPos(p);
        gem.transform.localRotation = Quaternion.Identity;
        gem.transform.localScale = Vector3.One;
        var lp = gem.transform.localPosition;
        gem.transform.localPosition = new Vector3(lp.X, lp.Y, 0f);
    }

    /// <summary>Screen pixels of a world point, as a position relative to the canvas centre in canvas units.</summary>
    public Vector2 ScreenPos(Vector3 worldPos)
    {
        var cam = Camera.main;
        var canvas = GameManager.instance.Exists() ? GameManager.instance.coinManager.canvas : null;
        if (cam == null || !canvas.Exists()) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(worldPos);
        var r = canvas.rect;
        var size = canvas.sizeDelta;
        return new Vector2(
            s.X * r.width / cam.pixelWidth - size.X * 0.5f,
            s.Y * r.height / cam.pixelHeight - size.Y * 0.5f);
    }
}
