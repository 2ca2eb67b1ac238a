/*
 * Keeps the health value and shows its changes on screen. TakeDamage and RestoreHealth alter
 * currentHealth and then call UpdateHealthBar, which sets the front bar and the number at once,
 * while LateUpdate lets the second bar catch up over the following frames. A hit also starts two
 * timed resets, one for the red flash and one for the overlay. When health reaches zero EndGame
 * hides the machine and calls Lose. SphereController calls Lose directly when the ball touches a
 * "gameover" object, so a run can also end with health left.
 */
using System.Globalization;
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Packages.Audio;
using Shellstep.Platform.Rendering;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Player;

/// <summary>
/// The machine's health and everything that shows it: the floating bar and its trailing second
/// bar, the number, a red flash and a damage overlay on every hit. At zero the machine bursts into
/// smoke and the run is lost.
/// </summary>
public class PlayerHealth : Behaviour, UI.IPlayerHeal
{
    public static PlayerHealth? instance;
    public int maxHealth = 50;
    public float currentHealth;
    public Image? healthUI;
    /// <summary>
    /// Trails healthUI: LateUpdate eases this fill toward the other one, so the gap between them
    /// shows the latest change in health.
    /// </summary>
    public Image? healthUIReal;
    public GameObject? bar;
    public GameObject? DamageUI;
    public Color fullHealthColor = new(0f, 1f, 0f, 1f);
    public Color midHealthColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color lowHealthColor = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// A fraction of maxHealth, not points: 0.3 of 50 puts the colour switch at 15 health.
    /// </summary>
    public float midHealthThreshold = 0.3f;
    public GameObject? healParticle;
    public Text? percentage;
    public GameObject? CFX_SmokeExplosion;
    public List<Renderer> renderers = [];
    public List<Renderer> legs = [];
    /// <summary>
    /// The resting colours painted back after a flash. What the materials showed before the flash
    /// is not remembered, so these three must hold the look wanted between hits.
    /// </summary>
    public Color legColor;
    public Color legColorw;
    public Color bodyColor;
    public GameObject? body;
    public GameObject? sphere;

    private static readonly Color FlashColor = new(1f, 0f, 0f, 1f);

    public override void Awake()
    {
        instance = this;
        UI.PlayerLink.health = this; // how the menus and pickups reach the machine
    }

    public override void Start()
    {
        currentHealth = maxHealth;
        if (percentage.Exists()) percentage.text = currentHealth.ToString(CultureInfo.InvariantCulture);
    }

    public override void LateUpdate()
    {
        var cams = CameraManager.instance;
        if (cams.Exists() && cams.cams.Count > 0 && cams.cams[0].Exists() && bar.Exists())
            bar.transform.LookAt(cams.cams[0].transform.position);

        if (Input.GetKeyDown(KeyCode.Tab)) ApplyDamageMaterial();

        // Closes a share of the gap each frame, about 4% at a frame time of 0.02 s, so the bar
        // moves quickly at first and slows as it gets near.
        if (healthUI.Exists() && healthUIReal.Exists() && healthUIReal.fillAmount != healthUI.fillAmount)
            healthUIReal.fillAmount = Mathx.Lerp(healthUIReal.fillAmount, healthUI.fillAmount, 2f * Time.deltaTime);
    }

    public void TakeDamage(float damage)
    {
        currentHealth -= damage;
        Audio.PlaySound(Sounds.MachineHit);
        if (currentHealth <= 0f)
        {
            // Clamped before the bar and number are refreshed below, so a hit of 30 on 10 health
            // shows 0 and not -20.
            currentHealth = 0f;
            EndGame();
        }
        UpdateHealthBar();
        ApplyDamageMaterial();
        if (DamageUI.Exists()) DamageUI.SetActive(true);
        Invoke(nameof(hideDamageUI), 0.4f);
    }

    public void RestoreHealth(float healup)
    {
        // Every pickup heals the same fixed amount, whatever it carries.
        if (currentHealth < maxHealth)
        {
            currentHealth += 20f;
            Audio.PlaySound(Sounds.HealthPickup);
            if (healParticle.Exists()) Instantiate(healParticle, transform.position, transform.rotation);
        }
        UpdateHealthBar();
    }

    public void UpdateHealthBar()
    {
        float a = currentHealth / maxHealth;
        if (healthUI.Exists())
        {
            healthUI.fillAmount = a;
            float h = midHealthThreshold;
            if (a > h)
            {
                // With a threshold of 1 the span above it has no width, so t is fixed at 0 instead
                // of dividing by zero; the other branch guards a threshold of 0 in the same way.
                float t = h >= 1f ? 0f : Mathx.Clamp01((a - h) / (1f - h));
                healthUI.color = fullHealthColor + (midHealthColor - fullHealthColor) * t;
            }
            else
            {
                float t = h <= 0f ? 0f : Mathx.Clamp01(a / h);
                healthUI.color = midHealthColor + (lowHealthColor - midHealthColor) * t;
            }
        }
        if (percentage.Exists())
        {
            var anim = percentage.GetComponent<Animator>();
            if (anim.Exists()) anim.Play("");
            // The text shows whole health points, not a percentage: 12.5 of 50 gives a = 0.25 and
            // the text 12.
            percentage.text = IntText.Of(Mathx.FloorToInt(a * maxHealth));
        }
    }

    public void ApplyDamageMaterial()
    {
        foreach (var r in renderers) Flash(r);
        foreach (var r in legs) Flash(r);
        // The flash has no state of its own; it lasts until this delayed call repaints every
        // listed renderer with its resting colours.
        Invoke(nameof(ResetMaterialColor), 0.2f);
    }

    private static void Flash(Renderer r)
    {
        if (!r.Exists()) return;
        var mats = r.materials;
        foreach (var m in mats)
        {
            m.SetColor(Material.EmissionColor, FlashColor);
            m.SetColor(Material.BaseColor, FlashColor);
            // The emission colour takes effect only while this shader keyword is on; Paint
            // switches it off again.
            m.EnableKeyword(Material.EmissionKeyword);
        }
        r.materials = mats;
    }

    public void ResetMaterialColor()
    {
        foreach (var r in renderers)
        {
            if (!r.Exists()) continue;
            var mats = r.materials;
            foreach (var m in mats) Paint(m, bodyColor);
            r.materials = mats;
        }
        foreach (var r in legs)
        {
            if (!r.Exists()) continue;
            var mats = r.materials;
            // Material order matters on the legs: slot 0 takes legColor and slot 1 takes
            // legColorw. The length checks allow a leg with fewer materials.
            if (mats.Length > 0) Paint(mats[0], legColor);
            if (mats.Length > 1) Paint(mats[1], legColorw);
            r.materials = mats;
        }
    }

    private static void Paint(Material m, Color c)
    {
        m.SetColor(Material.EmissionColor, c);
        m.SetColor(Material.BaseColor, c);
        m.DisableKeyword(Material.EmissionKeyword);
    }

    public void hideDamageUI()
    {
        if (DamageUI.Exists()) DamageUI.SetActive(false);
    }

    public void EndGame()
    {
        if (CFX_SmokeExplosion.Exists() && body.Exists())
        {
            var smoke = Instantiate(CFX_SmokeExplosion, body.transform.position, transform.rotation);
            // The smoke is spawned without a parent, so hiding the machine below does not hide it;
            // it is removed after 4 seconds.
            Destroy(smoke, 4f);
        }
        // Scaling to zero hides the two forms without deactivating them, so this step does not
        // stop their scripts.
        if (body.Exists()) body.transform.localScale = Vector3.Zero;
        if (sphere.Exists()) sphere.transform.localScale = Vector3.Zero;
        if (bar.Exists()) bar.SetActive(false);
        Lose();
        foreach (var r in legs)
            if (r.Exists()) r.gameObject.SetActive(false);
        foreach (var r in renderers)
            if (r.Exists()) r.gameObject.SetActive(false);
    }

    public void Lose()
    {
        Debug.Log("lose");
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        // Leaving Play also halts code that checks for that state, such as the shield countdown
        // and the switching between body and ball.
        gm.SetState(GameState.GameOver);
        gm.panelManager.ChangeState(Panels.HUDPanel, false, 1f);
        gm.panelManager.ChangeState(Panels.GameOverPanel, true, 1f);
    }

    public void Hide() => gameObject.SetActive(false);
}
