using System.Globalization;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Level;

/// <summary>One stage marker of the progress bar.</summary>
public class LevelTop : Behaviour
{
    public Image? icon;
    // animator (the marker's animator) is declared here once animators exist.
    public Color completedColor;
    public Text? texts;
    public GameObject? coverImg;

    public void Run()
    {
        // The animator, once present, plays its unnamed state here.
        if (icon != null) icon.color = completedColor;
        if (coverImg.Exists()) coverImg.SetActive(false);
    }

    public void SetText(int a)
    {
        if (texts != null) texts.text = a.ToString(CultureInfo.InvariantCulture);
    }
}
