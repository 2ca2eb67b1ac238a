using System.Numerics;
using Shellstep.Platform.Core;

namespace Shellstep.Platform.UI;

using Input = Shellstep.Platform.Input.Input;

public enum SwipeDirection { Up = 0, Down = 1, Left = 2, Right = 3 }

/// <summary>One swipe: its main direction and where it started and ended (pixels).</summary>
public readonly record struct SwipeData(SwipeDirection Direction, Vector2 StartPosition, Vector2 EndPosition);

/// <summary>
/// Turns pointer strokes into swipes: a stroke of at least <see cref="minDistanceForSwipe"/>
/// pixels reports its dominant direction through the static <see cref="OnSwipe"/> event (shared
/// by every detector, outlives scene loads) and the detector's own <see cref="onSwipe"/>.
/// By default the swipe is reported on release; otherwise as soon as the stroke is long enough
/// (then the stroke restarts from there).
/// </summary>
public sealed class SwipeDetector : Behaviour
{
    public bool detectSwipeOnlyAfterRelease = true;

    public float minDistanceForSwipe = 50f;

    public UIEvent<SwipeDirection> onSwipe = new();

    [NonSerialized] private bool _tracking;
    [NonSerialized] private Vector2 _start;

    public static event Action<SwipeData>? OnSwipe;

    /// <summary>Drops every <see cref="OnSwipe"/> handler (those of a finished engine's objects).</summary>
    public static void ClearSwipeHandlers() => OnSwipe = null;

    public override void OnDisable() => _tracking = false;

    public override void Update()
    {
        var pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (Input.GetMouseButtonDown(0))
        {
            _tracking = true;
            _start = pos;
        }
        if (!_tracking) return;
        if (Input.GetMouseButton(0))
        {
            if (!detectSwipeOnlyAfterRelease && TryReport(pos)) _start = pos;
        }
        else
        {
            TryReport(pos);
            _tracking = false;
        }
    }

    private bool TryReport(Vector2 end)
    {
        var d = end - _start;
        if (d.Length() < minDistanceForSwipe) return false;
        var dir = MathF.Abs(d.X) > MathF.Abs(d.Y)
            ? (d.X > 0f ? SwipeDirection.Right : SwipeDirection.Left)
            : (d.Y > 0f ? SwipeDirection.Up : SwipeDirection.Down);
        var data = new SwipeData(dir, _start, end);
        OnSwipe?.Invoke(data);
        onSwipe.Invoke(dir);
        return true;
    }
}
