using Shellstep.Platform.Core;

namespace Shellstep.Game.Combat;

/// <summary>The boss banner: hides itself two seconds after it is shown.</summary>
public class BossUIController : Behaviour
{
    public override void OnEnable() => Invoke(nameof(Deactive), 2f);

    public void Deactive() => gameObject.SetActive(false);
}
