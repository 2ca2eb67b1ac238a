using System.Collections;
using System.Numerics;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;

namespace Shellstep.Game.Level;

/// <summary>
/// Sweeps its object back and forth between two points for as long as it lives: out to
/// <see cref="endpos"/>, a pause, back to <see cref="startpos"/>, a pause. Once the run is over each
/// move stops where it is, so the sweep freezes while the loop keeps cycling through its waits.
/// </summary>
public class MoveLaserLoop : Behaviour
{
    public Transform? startpos;
    public Transform? endpos;
    public float movementDuration = 2f;
    public float delayBetweenMovements = 1f;

    public override void Start() => StartCoroutine(MoveBetweenPositions());

    public IEnumerator MoveBetweenPositions()
    {
        while (true)
        {
            if (endpos.Exists()) yield return StartCoroutine(MoveToPosition(endpos.position, movementDuration));
            yield return new WaitForSeconds(delayBetweenMovements);
            if (startpos.Exists()) yield return StartCoroutine(MoveToPosition(startpos.position, movementDuration));
            yield return new WaitForSeconds(delayBetweenMovements);
        }
    }

    public IEnumerator MoveToPosition(Vector3 targetPosition, float duration)
    {
        float elapsed = 0f;
        var start = transform.position;
        while (elapsed < duration)
        {
            var gm = GameManager.instance;
            if (gm.Exists() && (gm.CheckState(GameState.Completed) || gm.CheckState(GameState.GameOver))) yield break;
            transform.position = start + (targetPosition - start) * Math.Clamp(elapsed / duration, 0f, 1f);
            elapsed += Time.deltaTime;
            yield return null;
        }
        transform.position = targetPosition;
    }
}
