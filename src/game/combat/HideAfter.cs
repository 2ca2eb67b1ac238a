using Shellstep.Platform.Core;

namespace Shellstep.Game.Combat;

/// <summary>Deactivates its object a fixed time after each activation: how pooled effects go back to their pool.</summary>
public class HideAfter : Behaviour
{
    public float delay = 1f;

    public override void OnEnable()
    {
        CancelInvoke();
        Invoke(nameof(Hide), delay);
    }

    private void Hide() => gameObject.SetActive(false);
}
