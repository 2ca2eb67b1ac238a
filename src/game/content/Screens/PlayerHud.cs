using System.Numerics;
using Shellstep.Game.Player;
using Shellstep.Game.UI;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>The machine's UI: the floating health bar, the shield countdown above it, the red hit overlay.</summary>
internal static class PlayerHud
{
    private static readonly Color Back = new(0.1f, 0.12f, 0.16f, 0.85f);
    private static readonly Color Trail = new(1f, 1f, 1f, 0.85f);

    /// <summary>
    /// A holder that is turned to look at the camera, with a world-space canvas of <paramref name="size"/>
    /// canvas units at 1 cm each under it. The canvas is turned half round inside the holder: looking
    /// at the camera points the holder's +Z away from the viewer, and the canvas reads from its -Z side.
    /// </summary>
    private static (GameObject Holder, GameObject Canvas) WorldCanvas(string name, Transform parent, Vector2 size, Vector3 localPosition)
    {
        var holder = new GameObject(name, parent);
        holder.transform.localPosition = localPosition;
        var go = new GameObject(name + "Canvas", holder.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        go.transform.localRotation = Mathx.Euler(0f, 180f, 0f);
        go.transform.localScale = new Vector3(0.01f);
        go.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        return (holder, go);
    }

    public static void BuildBar(Transform follower, PlayerHealth health)
    {
        var (holder, bar) = WorldCanvas("HealthBar", follower, new Vector2(170f, 28f), Vector3.Zero);
        Ui.Image(Ui.Stretched("Back", bar.transform), Back).sprite = SpriteLibrary.Get("pill");
        var real = Ui.FillBar(Ui.Stretched("Trail", bar.transform), Trail);
        real.fillAmount = 1f;
        var fill = Ui.FillBar(Ui.Stretched("Fill", bar.transform), health.midHealthColor);
        fill.fillAmount = 1f;
        // The number sits on a dark disc of its own: white on a pale floor would vanish.
        var number = Ui.Node("Number", bar.transform, new Vector2(0f, 0.5f), new Vector2(-34f, 0f), new Vector2(60f, 60f));
        var disc = Ui.Image(Ui.Stretched("Backing", number.transform), Back);
        disc.sprite = SpriteLibrary.Get("circle");
        disc.raycastTarget = false;
        var text = Ui.Text(Ui.Stretched("Value", number.transform), "50", 30);
        text.fontStyle = FontStyle.Bold;
        text.raycastTarget = false;
        text.gameObject.AddComponent<Animator>().runtimeAnimatorController = PlayerAnimations.Pulse();
        health.bar = holder;
        health.healthUI = fill;
        health.healthUIReal = real;
        health.percentage = text;
    }

    public static ShieldTime BuildShield(Transform follower, UpgradeData upgrade)
    {
        var (holder, canvas) = WorldCanvas("ShieldCountdown", follower, new Vector2(90f, 90f), new Vector3(0f, 0.55f, 0f));
        var shield = holder.AddComponent<ShieldTime>();
        var cover = Ui.Image(Ui.Stretched("Cover", canvas.transform), Back);
        cover.sprite = SpriteLibrary.Get("circle");
        cover.raycastTarget = false;
        cover.gameObject.SetActive(false);
        var fill = Ui.Image(Ui.Stretched("Fill", canvas.transform), PlayerArt.Accent);
        fill.sprite = SpriteLibrary.Get("ring");
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = (int)Image.Origin360.Top;
        fill.raycastTarget = false;
        fill.enabled = false;
        var text = Ui.Text(Ui.Stretched("Seconds", canvas.transform), "", 44);
        text.fontStyle = FontStyle.Bold;
        text.color = Color.clear;
        shield.filled = fill;
        shield.text = text;
        shield.transparentColor = Color.clear;
        shield.mainColor = Color.white;
        shield.coverimg = [cover];
        shield.shieldOb = holder.transform;
        shield.upgradeData = upgrade;
        return shield;
    }

    /// <summary>A screen-wide red tint behind the other UI, shown for a moment on each hit.</summary>
    public static void BuildOverlay(Transform root, PlayerHealth health)
    {
        var canvas = new GameObject("PlayerOverlay", root);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().sortingOrder = -5;
        canvas.AddComponent<CanvasScaler>();
        var overlay = Ui.Stretched("DamageUI", canvas.transform);
        Ui.Image(overlay, new Color(1f, 0.1f, 0.05f, 0.28f)).raycastTarget = false;
        overlay.gameObject.SetActive(false);
        health.DamageUI = overlay.gameObject;
    }
}
