using System.Globalization;
using Shellstep.Platform;

namespace Shellstep.Game.Level;

/// <summary>One stage marker of the progress bar.</summary>
public class LevelTop : Behaviour
{
    // PENDING-UI icon (Image)
    // PENDING-ANIM animator (Animator)
    public Color completedColor;
    // PENDING-UI texts (Text)
    public GameObject? coverImg;

    public void Run()
    {
        // PENDING-ANIM animator.Play(""); PENDING-UI icon.color = completedColor;
        if (coverImg.Exists()) coverImg.SetActive(false);
    }

    public void SetText(int a)
    {
        _ = a.ToString(CultureInfo.InvariantCulture); // PENDING-UI texts.text
    }
}
