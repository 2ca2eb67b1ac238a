using Shellstep.Platform.Core;
using Shellstep.Platform.Physics;

namespace Shellstep.Game.Level;

/// <summary>A trigger volume in the tutorial that shows the shield hint when the walking body enters.</summary>
public class ShieldTipper : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("body") && !other.CompareTag("shield")) return;
        var tutorial = GetComponentInParent<Tutorialist>();
        if (tutorial != null && tutorial.ShieldTip.Exists()) tutorial.ShieldTip.SetActive(true);
    }
}
