using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Ambient;

/// <summary>A development aid: writes every swipe's direction to the log. It listens from creation
/// until it is first disabled, and not again after that.</summary>
public class SwipeLogger : Behaviour
{
    public override void Awake() => SwipeDetector.OnSwipe += Log;

    public override void OnDisable() => SwipeDetector.OnSwipe -= Log;

    private void Log(SwipeData swipe)
    {
        // The detectors' event outlives scenes and engines: a logger retired without being disabled lets go here.
        if (!this.Exists())
        {
            SwipeDetector.OnSwipe -= Log;
            return;
        }
        Debug.Log("Swipe in Direction: " + swipe.Direction);
    }
}
