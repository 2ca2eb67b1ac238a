using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;

namespace Shellstep.Game.Combat;

/// <summary>The squeeze of a hit enemy: the animator's state with the empty name.</summary>
public class ScaleUpDown : Behaviour
{
    public Animator? animator;

    public override void Start() => animator = GetComponent<Animator>();

    public void Squeeze()
    {
        if (animator != null) animator.Play("");
    }
}
