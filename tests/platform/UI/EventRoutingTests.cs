/*
 * Checks which object receives a pointer press and when that becomes a click. Tests build a small
 * canvas, step the fixture once so that the layout exists, and then drive a simulated pointer,
 * with a step after each pointer change so that it is processed. Clicks are counted in local
 * variables or in a component. The last test leaves the pointer out and checks where a listener
 * points after its template is copied.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Platform.Tests.UI;

using Input = Shellstep.Platform.Input.Input;

public sealed class EventRoutingTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public EventRoutingTests() => _f.Load(() => { });

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Names the one thing that differs from a plain centred button in each case. It is public
    /// because a public test method takes it as a parameter.
    /// </summary>
    public enum Setup
    {
        BlockerInFront,
        BlockerBehind,
        BlockerNotRaycastTarget,
        BlockerInGroupNotBlocking,
        BlockerInactive,
        BlockerOnLowerCanvas,
        BlockerOnHigherCanvas,
        BlockerInsideTheButton,
        ButtonNotInteractable,
        ButtonInNonInteractableGroup,
        ButtonOutsideItsMask,
    }

    [Theory]
    [InlineData(Setup.BlockerInFront, false)]
    [InlineData(Setup.BlockerBehind, true)]
    [InlineData(Setup.BlockerNotRaycastTarget, true)]
    [InlineData(Setup.BlockerInGroupNotBlocking, true)]
    [InlineData(Setup.BlockerInactive, true)]
    [InlineData(Setup.BlockerOnLowerCanvas, true)]
    [InlineData(Setup.BlockerOnHigherCanvas, false)]
    [InlineData(Setup.BlockerInsideTheButton, true)]
    [InlineData(Setup.ButtonNotInteractable, false)]
    [InlineData(Setup.ButtonInNonInteractableGroup, false)]
    [InlineData(Setup.ButtonOutsideItsMask, false)]
    public void ClickReachesTheTopmostTarget(Setup setup, bool clicked)
    {
        // Order 5 leaves room for a canvas below, at 1, and one above, at 9.
        var canvas = UIBuild.Canvas("main", sortingOrder: 5);
        Component buttonParent = canvas;
        if (setup == Setup.ButtonInNonInteractableGroup)
        {
            var group = UIBuild.Stretch("group", canvas);
            group.gameObject.AddComponent<CanvasGroup>().interactable = false;
            buttonParent = group;
        }
        if (setup == Setup.ButtonOutsideItsMask)
        {
            var mask = UIBuild.Rect("mask", canvas, new Vector2(0, 500), new Vector2(200, 200));
            mask.gameObject.AddComponent<RectMask2D>();
            buttonParent = mask;
        }
        // Later siblings lie in front of earlier ones, so this blocker has to be added before the
        // button and the one for BlockerInFront after it.
        if (setup == Setup.BlockerBehind) AddBlocker(canvas);
        int clicks = 0;
        var button = UIBuild.Button("button", buttonParent, Vector2.Zero, new Vector2(400, 200), () => clicks++);
        // The offset of -500 cancels the mask's 500, so the button is back at the canvas centre.
        // The mask is only 200 high and does not reach it, so the button is clipped away and must
        // not be clickable.
        if (setup == Setup.ButtonOutsideItsMask) button.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -500);
        if (setup == Setup.ButtonNotInteractable) button.interactable = false;
        switch (setup)
        {
            case Setup.BlockerInFront: AddBlocker(canvas); break;
            case Setup.BlockerNotRaycastTarget: AddBlocker(canvas).raycastTarget = false; break;
            // The blocker stays a raycast target itself; the group above it is what lets the press
            // through.
            case Setup.BlockerInGroupNotBlocking:
                var g = UIBuild.Stretch("passive", canvas);
                g.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                AddBlocker(g);
                break;
            case Setup.BlockerInactive: AddBlocker(canvas).gameObject.SetActive(false); break;
            case Setup.BlockerOnLowerCanvas: AddBlocker(UIBuild.Canvas("below", sortingOrder: 1)); break;
            case Setup.BlockerOnHigherCanvas: AddBlocker(UIBuild.Canvas("above", sortingOrder: 9)); break;
            // The blocker is hit first but has no click handler, so the click has to pass up to
            // its parent, the button.
            case Setup.BlockerInsideTheButton: AddBlocker(button); break;
        }
        _f.Step();
        // Tap must return true in the blocked cases too, so its result does not tell whether the
        // click arrived. Only the counter does.
        Assert.True(_f.Tap("button"));
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    /// <summary>
    /// At 600×600 it covers the whole 400×200 button, so no part of the button is left free to hit.
    /// </summary>
    private static Image AddBlocker(Component parent) => UIBuild.Image("blocker", parent, Vector2.Zero, new Vector2(600, 600));

    [Fact]
    public void PressOnUiIsStillRawInputAndReportsPointerOverUi()
    {
        var canvas = UIBuild.Canvas("c");
        UIBuild.Button("b", canvas, Vector2.Zero, new Vector2(400, 200));
        _f.Step();
        bool sawDown = false, over = false;
        _f.Pointer.Press(new Vector2(270, 480));
        _f.Step();
        sawDown = Input.GetMouseButtonDown(0);
        over = EventSystem.IsPointerOverUI;
        Assert.True(sawDown);
        Assert.True(over);
        // The button is still held down here. IsPointerOverUI must follow the present position and
        // not the object that was pressed.
        _f.Pointer.Move(new Vector2(10, 10));
        _f.Step();
        Assert.False(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void ReleasingElsewhereOrDraggingAScrollViewCancelsTheClick()
    {
        var canvas = UIBuild.Canvas("c");
        var view = UIBuild.Stretch("view", canvas);
        view.gameObject.AddComponent<Image>().color = Color.clear;
        var content = UIBuild.Rect("content", view, Vector2.Zero, new Vector2(3000, 1000));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        // Only sideways scrolling is left, which is the direction of the drag below.
        scroll.vertical = false;
        int clicks = 0;
        UIBuild.Button("b", content, Vector2.Zero, new Vector2(400, 200), () => clicks++);
        _f.Step();

        _f.Pointer.Press(new Vector2(270, 480));
        _f.Step();
        for (int i = 1; i <= 5; i++)
        {
            // Five moves of 20 pixels take the pointer from 270 to 170. The content follows, so
            // the button can still be under the pointer at release; the drag itself has to cancel
            // the click.
            _f.Pointer.Move(new Vector2(270 - 20 * i, 480));
            _f.Step();
        }
        _f.Pointer.Release();
        _f.Step();
        Assert.Equal(0, clicks);
        // The limit is in canvas units, not pixels, so it can be larger than the 100 pixels the
        // pointer travelled.
        Assert.True(content.anchoredPosition.X < -150, $"content moved to {content.anchoredPosition}");

        // a still press and release on the same button clicks
        var at = content.GetComponentInChildren<Button>()!.GetComponent<RectTransform>()!.GetScreenRect().center;
        // Content can glide on after the release. These frames let it settle, and the position is
        // read after them so that the click lands on the button.
        _f.Step(120);
        at = content.GetComponentInChildren<Button>()!.GetComponent<RectTransform>()!.GetScreenRect().center;
        _f.Click(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ClickListenersBoundToComponentsFollowTemplateCopies()
    {
        var template = GameObject.CreateTemplate("panel");
        template.AddComponent<RectTransform>();
        var counter = template.AddComponent<ClickCounter>();
        var button = UIBuild.Button("b", template.transform, Vector2.Zero, new Vector2(100, 100));
        // The component is passed separately and handed to the lambda as c. Because the lambda
        // does not capture counter, a copy can supply its own component instead.
        button.onClick.AddListener(counter, c => c.count++);
        var canvas = UIBuild.Canvas("c");
        var copy = EngineObject.Instantiate(template, canvas.transform);
        // Press is called directly, so neither a step nor a pointer is needed.
        copy.GetComponentInChildren<Button>()!.Press();
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.count);
        // The template's own counter must stay at 0; otherwise copies would act on the object they
        // were made from.
        Assert.Equal(0, counter.count);
    }

    private sealed class ClickCounter : Behaviour
    {
        public int count;
    }
}
