/*
 * Draws one skin's select control from the stored selection and changes that selection on a click.
 * Select only calls ChangeSkin; the event it raises runs Refresh on each subscribed control, so
 * the old choice goes idle as the new one lights up.
 */
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>A skin's select control: says "SELECTED" while its skin is the chosen one, "SELECT" otherwise.</summary>
public class SkinSelect : Behaviour
{
    public int index;
    public Text? label;
    public Image? face;
    public Image? rim;
    public Color selectedColor = Color.white;
    public Color idleColor = Color.white;

    [NonSerialized] private Action? _onChange;

    public override void Awake()
    {
        _onChange ??= Refresh;
        SkinManager.OnChange += _onChange;
    }

    public override void Start() => Refresh();

    public override void OnDestroy()
    {
        if (_onChange != null) SkinManager.OnChange -= _onChange;
    }

    /// <summary>The control's click: choose this skin.</summary>
    public void Select() => SkinManager.Instance?.ChangeSkin(index);

    public void Refresh()
    {
        // Without a manager this compares null with index, which is false, so the control shows as
        // idle.
        bool chosen = SkinManager.Instance?.SelectedIndex == index;
        if (label.Exists()) label.text = chosen ? "SELECTED" : "SELECT";
        var c = chosen ? selectedColor : idleColor;
        if (face.Exists()) face.color = c;
        // The rim is the face colour darkened to 78 %, alpha unchanged.
        if (rim.Exists()) rim.color = c * new Color(0.78f, 0.78f, 0.78f, 1f);
    }
}
