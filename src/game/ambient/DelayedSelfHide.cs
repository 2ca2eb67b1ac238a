using Shellstep.Platform.Core;

namespace Shellstep.Game.Ambient;

/// <summary>Switches its object off three seconds after every activation (pooled effects go back this way).</summary>
public class DelayedSelfHide : Behaviour
{
    public override void OnEnable() => Invoke(nameof(Hide), 3f);

    public void Hide() => gameObject.SetActive(false);
}
