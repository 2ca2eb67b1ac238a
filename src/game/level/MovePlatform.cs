using System.Collections;
using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;

namespace Shellstep.Game.Level;

/// <summary>
/// The road to the next section: once requested it slides from where it was placed to
/// <see cref="toPos"/> (local positions), breaking the box barrier in its way on every step.
/// </summary>
public class MovePlatform : Behaviour
{
    public Vector3 fromPos;
    public Vector3 toPos;
    public float moveSpeed;
    public bool activatePlatform;
    public GameObject? haalt;
    public bool oneTimeCall;
    public bool runTip;
    public Coroutine? movePlatfor;

    public override void Start() => fromPos = transform.localPosition;

    public override void Update()
    {
        if (!activatePlatform) return;
        movePlatfor = StartCoroutine(MovePlatfor());
        activatePlatform = false;
    }

    public IEnumerator MovePlatfor()
    {
        yield return new WaitForSeconds(0f);
        float t = 0f;
        var barrier = haalt.Exists() ? haalt.GetComponent<BoxController>() : null;
        while (t <= 1f)
        {
            transform.localPosition = fromPos + (toPos - fromPos) * Math.Clamp(t, 0f, 1f);
            t += Time.deltaTime * moveSpeed;
            if (t >= 1f && !oneTimeCall)
            {
                Debug.Log("calling");
                t = 1f;
                transform.localPosition = toPos;
                oneTimeCall = true;
            }
            barrier?.AddAffect();
            yield return new WaitForEndOfFrame();
        }
    }
}
