using Shellstep.Platform.Core;

namespace Shellstep.Game.Level;

/// <summary>Marks the tutorial enemy whose death shows the roll hint; offers both hints to bindings.</summary>
public class RollTipper : Behaviour
{
    public GameObject? texttip;

    public void StartRollTip()
    {
        if (Tutorialist.instance.Exists()) Tutorialist.instance.startRoller();
    }

    public void StartShieldTip()
    {
        if (Tutorialist.instance.Exists()) Tutorialist.instance.startShield();
    }
}
