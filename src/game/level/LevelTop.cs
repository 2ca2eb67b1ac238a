using System.Globalization;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Level;

/// <summary>One stage marker of the progress bar.</summary>
public class LevelTop : Behaviour
{
    public Image? icon;
    public Animator? animator;
    public Color completedColor;
    public Text? texts;
    public GameObject? coverImg;

    /// <summary>Marks the stage as reached: the animator plays its unnamed state, the icon takes the completed colour, the cover goes.</summary>
    public void Run()
    {
        if (animator.Exists()) animator.Play("");
        if (icon != null) icon.color = completedColor;
        if (coverImg.Exists()) coverImg.SetActive(false);
    }

    public void SetText(int a)
    {
        if (texts != null) texts.text = a.ToString(CultureInfo.InvariantCulture);
    }
}
