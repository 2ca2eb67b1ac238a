/*
 * Flies one reward coin in two phases, with a coroutine keeping the time and LateUpdate doing the
 * movement. Start draws the angle and delay, then launches WaitForSend, which picks the spread
 * goal, later moves the coin under the target and clears isSpread. LateUpdate reads that flag to
 * choose between the spread goal and the parent's origin.
 */
using System.Collections;
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Animation;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Game.UI;

/// <summary>
/// One coin image of a reward burst: sprays out for a random 0.8–1 s, homes into the target icon
/// (shrinking and straightening) for as long again, bumps the icon with a light haptic tap, and is
/// gone 2.5 s after it started.
/// </summary>
public class UICoin : Behaviour
{
    public SpreadCollectable? spreadCollectable;
    public bool isSpread = true;
    public Vector3 euler;
    public Vector3 spreadPositon;
    public float randomDelay;
    public float time;
    public float repeatTime;
    public Animator? animator;

    public override void Start()
    {
        spreadCollectable = GetComponentInParent<SpreadCollectable>();
        euler = transform.eulerAngles;
        euler.Z = Rng.Range(0f, 360f);
        randomDelay = Rng.Range(0.8f, 1f);
        animator = spreadCollectable.Exists() && spreadCollectable.targetObject.Exists()
            ? spreadCollectable.targetObject.GetComponent<Animator>()
            : null;
        time = 0f;
        repeatTime = 0f;
        transform.eulerAngles = euler;
        float size = spreadCollectable.Exists() ? spreadCollectable.startSize : 1f;
        transform.localScale = new Vector3(size, size, size);
        StartCoroutine(WaitForSend());
    }

    public IEnumerator WaitForSend()
    {
        // Scheduled before the waits: two delays of at most 1 s each end by about 2 s, so the bump
        // and tap come before the coin goes.
        Destroy(gameObject, 2.5f);
        var spread = spreadCollectable;
        if (spread.Exists()) transform.SetParent(spread.transform, true);
        int rx = spread.Exists() ? spread.spreadRangeX : 0, ry = spread.Exists() ? spread.spreadRangeY : 0;
        spreadPositon = transform.localPosition + new Vector3(Rng.Range(-rx, rx), Rng.Range(-ry, ry), 0f);
        yield return new WaitForSeconds(randomDelay);

        // The world position is kept, so the coin does not jump, while local zero now means the
        // icon's own position, the goal of the homing phase.
        if (spread.Exists() && spread.targetObject.Exists()) transform.SetParent(spread.targetObject.transform, true);
        isSpread = false;
        yield return new WaitForSeconds(randomDelay);

        if (animator.Exists()) animator.Play("CollectableScale");
        var gm = GameManager.instance;
        if (gm.Exists()) gm.tapticManager.Impact(HapticTypes.LightImpact, 0f, 1);
    }

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (isSpread)
        {
            // Each frame covers a share of the distance left: at 1/60 s and speed 3 that is 5 %.
            // The clamp keeps a long frame from overshooting.
            transform.localPosition = Mathx.Lerp(transform.localPosition, spreadPositon, Math.Clamp(dt * SpreadSpeed, 0f, 1f));
            return;
        }
        float k = Math.Clamp(dt * Speed, 0f, 1f);
        transform.localPosition = Mathx.Lerp(transform.localPosition, Vector3.Zero, k);
        transform.localRotation = Mathx.Slerp(transform.localRotation, Quaternion.Identity, k);
        // Shrinks by a steady 1 per second, not by a share, and stops once X is below zero.
        if (transform.localScale.X >= 0f) transform.localScale -= new Vector3(dt, dt, dt);
    }

    private int Speed => spreadCollectable.Exists() ? spreadCollectable.speed : 8;

    private int SpreadSpeed => spreadCollectable.Exists() ? spreadCollectable.spreadSpeed : 2;
}
