/*
 * Closes a share of the gap to followcube each frame, then turns to face it from the new position.
 */
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Game.Ambient;

/// <summary>Glides toward another object every frame and looks at it.</summary>
public class FollowCube : Behaviour
{
    public Transform? followcube;
    public float MoveSpeed;
    public float RotSpeed;

    public override void Update()
    {
        if (!followcube.Exists()) return;
        // With MoveSpeed 3 and a 0.02 s frame, 6% of the gap closes; the clamp stops a long frame
        // overshooting.
        transform.position = Mathx.Lerp(transform.position, followcube.position, Mathx.Clamp01(MoveSpeed * Time.deltaTime));
        transform.LookAt(followcube);
    }
}
