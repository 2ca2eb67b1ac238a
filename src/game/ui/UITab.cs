using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>One tab button: its icon grows and its label shows while its page is shown; an
/// optional dimmed icon stands in while it is not.</summary>
public class UITab : Behaviour
{
    public GameObject? icon;
    public GameObject? text;
    public GameObject? deactiveIcon;
    /// <summary>Kept for the scene's wiring; the tab lays itself out.</summary>
    public Behaviour? verticalLayoutGroup;
    public bool hideHand;

    public const float ActiveScale = 1.5f;
    public const float InactiveScale = 0.73f;
    public const int LabelSize = 35;

    public void ChangeState(bool _active)
    {
        if (icon.Exists())
        {
            float s = _active ? ActiveScale : InactiveScale;
            icon.transform.localScale = new Vector3(s, s, s);
        }
        if (text.Exists())
        {
            var label = text.GetComponent<Text>();
            if (label != null) label.fontSize = LabelSize;
            text.SetActive(_active);
        }
        if (icon.Exists()) icon.SetActive(_active);
        if (deactiveIcon.Exists()) deactiveIcon.SetActive(!_active);
    }
}
