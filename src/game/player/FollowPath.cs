using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Packages.Paths;

namespace Shellstep.Game.Player;

/// <summary>
/// Carries the machine along a laid path during a ride: every physics step in play it moves its
/// objects <see cref="currentSpeed"/> further along <see cref="followedPath"/>. A door switches it
/// on and gives it the door's path; the exit switches it off.
/// </summary>
public class FollowPath : Behaviour
{
    public float origSpeed;
    public float currentSpeed;
    public float distanceTravelled;
    public static FollowPath? instance;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop;
    public GameObject[] moveableobjs = [];
    public PathCreator? followedPath;

    public override void Awake() => instance = this;

    public override void Start() => currentSpeed = origSpeed;

    public override void FixedUpdate()
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.CheckState(GameState.Play) || !followedPath.Exists()) return;
        distanceTravelled += currentSpeed * Time.fixedDeltaTime;
        var path = followedPath.path;
        var at = path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
        foreach (var o in moveableobjs)
            if (o.Exists()) o.transform.position = at;
    }
}
