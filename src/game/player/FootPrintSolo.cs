using System.Collections;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;

namespace Shellstep.Game.Player;

/// <summary>A footprint mark: a second after it is shown it hides itself, back into its pool.</summary>
public class FootPrintSolo : Behaviour
{
    private static readonly WaitForSeconds Life = new(1f);

    // The wait of backto as a reused routine: a footprint every few steps costs nothing.
    public override void OnEnable() => RunRoutine(Routines.After(Life, _hide ??= Hide));

    [NonSerialized] private Action? _hide;

    private void Hide() => gameObject.SetActive(false);

    public IEnumerator backto()
    {
        yield return Life;
        Hide();
    }
}
