/*
 * Subscribes to the static skin event in Awake, paints once in Start and repaints on each raise
 * until OnDestroy. OnChange branches on uiType: text takes only a colour, anything else takes a
 * sprite, and both read the selected skin at that moment.
 */
using Shellstep.Platform.Core;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>An image or text that shows one piece of the selected skin and follows every change of it.</summary>
public class Skin : Behaviour
{
    public UIType uiType;
    public SpriteType spriteType;
    public ColorType colorType;

    [NonSerialized] private Action? _onChange;

    public override void Awake()
    {
        _onChange ??= OnChange;
        SkinManager.OnChange += _onChange;
    }

    public override void Start() => OnChange();

    public override void OnDestroy()
    {
        // The event is static and outlives the scene, so a handler left on it would keep calling
        // into a destroyed element.
        if (_onChange != null) SkinManager.OnChange -= _onChange;
    }

    public void OnChange()
    {
        if (uiType == UIType.Text) ChangeTextColor();
        else ChangeSprite();
    }

    public void ChangeSprite()
    {
        var skin = SkinManager.Instance?.SelectedSkin;
        var image = GetComponent<Image>();
        if (skin == null || image == null) return;
        image.sprite = spriteType == SpriteType.PlayButton ? skin.playButton : skin.coin;
        // Skins may bring art of different sizes, so the image is resized to each new sprite.
        image.SetNativeSize();
    }

    public void ChangeTextColor()
    {
        var skin = SkinManager.Instance?.SelectedSkin;
        var text = GetComponent<Text>();
        if (skin == null || text == null) return;
        if (colorType == ColorType.PlayButton) text.color = skin.playButtonColor;
    }
}
