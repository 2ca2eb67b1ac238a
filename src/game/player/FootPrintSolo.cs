using System.Collections;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;

namespace Shellstep.Game.Player;

/// <summary>A footprint mark: a second after it is shown it hides itself, back into its pool.</summary>
public class FootPrintSolo : Behaviour
{
    private static readonly WaitForSeconds Life = new(1f);

    public override void OnEnable() => StartCoroutine(backto());

    public IEnumerator backto()
    {
        yield return Life;
        gameObject.SetActive(false);
    }
}
