using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Platform.UI;

/// <summary>
/// Keyboard and gamepad use of whatever panel is on screen: every interactable button the pointer
/// could reach (active, on a screen-space canvas, not covered by another element) can take the
/// focus. The arrows, the d-pad or a flick of the stick move it to the nearest such button in
/// that direction; Enter or the gamepad's A presses it. The first of those keys focuses the
/// panel's main button (the largest of those marked <see cref="Button.defaultFocus"/>, else the
/// largest; the lowest of equals) and, for Enter, presses it at once;
/// until the player moves the focus by hand it keeps following the main button.
/// While an on-screen stick takes steering the arrows steer instead. A pointer press hides the
/// focus ring; the next key shows it again.
/// </summary>
public sealed class FocusNavigator : EngineModule
{
    /// <summary>A stick pushed this far counts as one step of the focus (back under half to step again).</summary>
    public const float StickStep = 0.5f;

    private readonly List<(Button Button, Rect Rect)> _candidates = [];
    private bool _stickOut;
    private bool _chosenByPlayer;

    public static FocusNavigator? current => Engine.Current?.FindModule<FocusNavigator>();

    public override int Order => -90; // right after the event system has routed the pointer

    /// <summary>The button with the focus, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The ring is shown: the focus was set or moved by a key since the last pointer press.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The focused button's rectangle on screen (pixels, origin bottom-left) when the ring shows.</summary>
    public bool TryGetRing(out Rect rect)
    {
        rect = default;
        if (!RingVisible || Focused == null || !IsCandidate(Focused)) return false;
        rect = Focused.GetComponent<RectTransform>()!.GetScreenRect();
        return true;
    }

    protected internal override void OnFrameBegin()
    {
        var input = Engine.Input;
        if (input.PointerDown && !input.PointerIsSteered) RingVisible = false;
        if (Focused != null && !IsCandidate(Focused))
        {
            Focused = null;
            _chosenByPlayer = false;
        }

        var move = input.HasSteerTarget ? Vector2.Zero : NavigationStep(input);
        bool submit = input.KeyDown(KeyCode.Return) || input.KeyDown(KeyCode.GamepadA);
        if (move == Vector2.Zero && !submit) return;

        RingVisible = true;
        // Until the player moves it, the focus follows the main button (a panel reveals it late).
        if (Focused == null || !_chosenByPlayer)
        {
            var main = MainButton();
            bool first = Focused == null;
            Focused = main;
            _chosenByPlayer = false;
            // An arrow that only brings the focus up does not move it yet.
            if (first || move == Vector2.Zero)
            {
                if (submit) Focused?.Press();
                return;
            }
        }
        if (Focused == null) return;
        if (move != Vector2.Zero)
        {
            var next = Nearest(Focused, move);
            if (next != null)
            {
                Focused = next;
                _chosenByPlayer = true;
            }
        }
        if (submit) Focused.Press();
    }

    protected internal override void OnSceneUnloading()
    {
        Focused = null;
        _chosenByPlayer = false;
        RingVisible = false;
        _candidates.Clear();
    }

    /// <summary>One step of the arrows, the d-pad or the stick this frame (a unit axis direction), or zero.</summary>
    private Vector2 NavigationStep(InputState input)
    {
        var stick = input.Stick;
        float len = float.IsFinite(stick.X) && float.IsFinite(stick.Y) ? stick.Length() : 0f;
        Vector2 fromStick = Vector2.Zero;
        if (len >= StickStep && !_stickOut)
        {
            _stickOut = true;
            fromStick = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
        }
        else if (len < StickStep) _stickOut = false;
        if (input.KeyDown(KeyCode.UpArrow) || input.KeyDown(KeyCode.GamepadUp)) return Vector2.UnitY;
        if (input.KeyDown(KeyCode.DownArrow) || input.KeyDown(KeyCode.GamepadDown)) return -Vector2.UnitY;
        if (input.KeyDown(KeyCode.LeftArrow) || input.KeyDown(KeyCode.GamepadLeft)) return -Vector2.UnitX;
        if (input.KeyDown(KeyCode.RightArrow) || input.KeyDown(KeyCode.GamepadRight)) return Vector2.UnitX;
        return fromStick;
    }

    /// <summary>Every button that could take the focus now, with its rectangle on screen.</summary>
    public IReadOnlyList<(Button Button, Rect Rect)> Candidates()
    {
        _candidates.Clear();
        var roots = UIModule.Current?.GetRootCanvasesInDrawOrder();
        if (roots == null) return _candidates;
        foreach (var canvas in roots.ToArray())
        {
            if (canvas.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            foreach (var b in canvas.GetComponentsInChildren<Button>())
                if (IsCandidate(b)) _candidates.Add((b, b.GetComponent<RectTransform>()!.GetScreenRect()));
        }
        return _candidates;
    }

    /// <summary>Active, interactable, on screen, and the topmost element at its centre belongs to it.</summary>
    private static bool IsCandidate(Button b)
    {
        if (b.destroyed || !b.isActiveAndEnabled || !b.IsInteractable()) return false;
        var rt = b.GetComponent<RectTransform>();
        if (rt == null || !rt.TryGetScreenCenter(out var centre)) return false;
        if (centre.X < 0f || centre.Y < 0f || centre.X > Screen.width || centre.Y > Screen.height) return false;
        var hit = EventSystem.current?.Raycast(centre);
        return hit != null && hit.GetComponentInParent<Button>() == b;
    }

    private Button? MainButton()
    {
        Button? best = null;
        Rect bestRect = default;
        foreach (var (b, r) in Candidates())
        {
            if (best != null && best.defaultFocus != b.defaultFocus)
            {
                if (b.defaultFocus) { best = b; bestRect = r; }
                continue;
            }
            float area = r.width * r.height, bestArea = bestRect.width * bestRect.height;
            if (best == null || area > bestArea * 1.01f || (area >= bestArea * 0.99f && r.center.Y < bestRect.center.Y))
            {
                best = b;
                bestRect = r;
            }
        }
        return best;
    }

    /// <summary>The candidate ahead in <paramref name="direction"/> with the least distance, a sideways
    /// offset counting double, so focus moves along rows and columns before it jumps across.</summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        var origin = from.GetComponent<RectTransform>()!.GetScreenRect().center;
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var (b, r) in Candidates())
        {
            if (b == from) continue;
            var d = r.center - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }
}
