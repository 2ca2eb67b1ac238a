using System.Numerics;
using Shellstep.Platform.Core;

namespace Shellstep.Platform.UI;

/// <summary>The primary pointer as the UI handlers see it. Positions in pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 position;

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;

    public Vector2 pressPosition;

    /// <summary>The object under the pointer when it went down (the hit graphic's object).</summary>
    public GameObject? pointerPressRaycast;

    /// <summary>The object under the pointer now.</summary>
    public GameObject? pointerCurrentRaycast;

    /// <summary>The object that took the press (its down or click handler).</summary>
    public GameObject? pointerPress;

    /// <summary>The object that takes the drag.</summary>
    public GameObject? pointerDrag;

    public bool dragging;

    /// <summary>A press becomes a drag only after moving the system's threshold; a potential-drag
    /// handler may switch that off (a joystick follows the finger at once).</summary>
    public bool useDragThreshold = true;

    public bool eligibleForClick;

    /// <summary>Game time at the press.</summary>
    public float pressTime;

    internal void Reset()
    {
        delta = default;
        pointerPressRaycast = pointerCurrentRaycast = pointerPress = pointerDrag = null;
        dragging = false;
        useDragThreshold = true;
        eligibleForClick = false;
    }
}
