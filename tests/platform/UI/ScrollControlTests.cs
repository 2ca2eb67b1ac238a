/*
 * Exercises paged scrolling, focusing an item, scrollbar linking and the segmented control through
 * simulated input and direct property writes. BuildPages and Swipe serve the paging tests: one
 * builds a snapping view and records its page events, the other drags across it and waits for the
 * easing to finish. The remaining tests build their own canvas. Screen positions are pixels and
 * layout sizes are canvas units, at 0.5 px per unit. Page and selection changes show at once,
 * while eased movement needs stepped time before positions are read.
 */
using System.Numerics;
using Shellstep.Platform.Testing;
using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Platform.Tests.UI;

public sealed class ScrollControlTests : IDisposable
{
    private readonly EngineFixture _f = new(); // 540 px wide: a page is 1080 units, 540 px

    public ScrollControlTests() => _f.Load(() => { });

    public void Dispose() => _f.Dispose();

    private (HorizontalScrollSnap snap, ScrollRect scroll, List<int> changes) BuildPages(int pages)
    {
        var canvas = UIBuild.Canvas("c");
        var view = UIBuild.Stretch("pages", canvas);
        view.gameObject.AddComponent<Image>().color = Color.clear;
        view.gameObject.AddComponent<RectMask2D>();
        var content = UIBuild.Rect("content", view, Vector2.Zero, Vector2.One * 100);
        // The pages are all created at the same spot; spreading them out, one view width apart, is
        // left to HorizontalScrollSnap.
        for (int i = 0; i < pages; i++) UIBuild.Image("page" + i, content, Vector2.Zero, new Vector2(800, 800));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        var snap = view.gameObject.AddComponent<HorizontalScrollSnap>();
        var changes = new List<int>();
        // Listening starts before the first frame, so an event raised during setup would be
        // recorded too. The cases that stay on page 0 expect none.
        snap.OnSelectionPageChangedEvent.AddListener(changes.Add);
        _f.Step();
        return (snap, scroll, changes);
    }

    /// <summary>
    /// Moves in equal steps, one frame apart, so the scroll view sees a continuous drag: 400 to 250
    /// in six steps is 25 px a frame. The final 1.5 seconds let the page settle before callers
    /// check it.
    /// </summary>
    private void Swipe(float fromX, float toX, int steps = 6)
    {
        _f.Pointer.Press(new Vector2(fromX, 480));
        _f.Step();
        for (int i = 1; i <= steps; i++)
        {
            _f.Pointer.Move(new Vector2(fromX + (toX - fromX) * i / steps, 480));
            _f.Step();
        }
        _f.Pointer.Release();
        _f.Step();
        _f.StepSeconds(1.5);
    }

    /// <summary>
    /// The threshold is 0.15 * 540 = 81 px. The third swipe covers 200 px and passes it, but has no
    /// earlier page to turn to.
    /// </summary>
    [Theory]
    [InlineData(400f, 250f, 1)]   // 150 px left: beyond 15 % of 540 px
    [InlineData(400f, 350f, 0)]   // 50 px: springs back
    [InlineData(100f, 300f, 0)]   // right on the first page: nothing before it
    public void SwipeTurnsAPageOnlyBeyondTheThreshold(float from, float to, int expectedPage)
    {
        var (snap, _, changes) = BuildPages(3);
        Swipe(from, to);
        Assert.Equal(expectedPage, snap.CurrentPage);
        var page = GameObject.Find("page" + expectedPage)!.GetComponent<RectTransform>()!;
        Assert.Equal(270f, page.GetScreenRect().center.X, 0); // the page sits centred in the view
        // Distinct lets the same page be reported more than once; what matters is that no other
        // page is.
        Assert.Equal(expectedPage == 0 ? [] : [expectedPage], changes.Distinct());
    }

    [Fact]
    public void GoToScreenEasesToTheClampedPageAndSwipesGoOnFromThere()
    {
        var (snap, _, _) = BuildPages(3);
        snap.GoToScreen(7);
        // CurrentPage takes the clamped target, the last of three pages, before any easing has
        // run.
        Assert.Equal(2, snap.CurrentPage);
        _f.StepSeconds(1.5);
        Assert.Equal(270f, GameObject.Find("page2")!.GetComponent<RectTransform>()!.GetScreenRect().center.X, 0);
        Swipe(100, 400);
        Assert.Equal(1, snap.CurrentPage);
    }

    [Fact]
    public void FocusRoutineCentresAnItemOverTime()
    {
        var canvas = UIBuild.Canvas("c");
        var view = UIBuild.Rect("view", canvas, Vector2.Zero, new Vector2(1000, 400));
        var content = UIBuild.Rect("content", view, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(4000, 400), new Vector2(0, 0.5f));
        // Starts the view scrolled by 500 units. Item 4's centre is at 2250 in the content and the
        // view's left edge at 40 on the canvas, so it begins at 40 + 2250 - 500 = 1790 units, or
        // 895 px.
        content.anchoredPosition = new Vector2(-500, 0);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        var items = new RectTransform[8];
        for (int i = 0; i < 8; i++)
            items[i] = UIBuild.Rect("item" + i, content, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(250 + 500 * i, 0), new Vector2(400, 400));
        var host = canvas.gameObject.AddComponent<RoutineHost>();
        _f.Step();
        host.StartCoroutine(scroll.FocusOnItemCoroutine(items[4], 2f));
        _f.StepSeconds(0.25);
        float mid = items[4].GetScreenRect().center.X;
        Assert.True(mid > 300 && mid < 860, $"halfway: {mid}"); // starts at 895 px
        _f.StepSeconds(0.5);
        Assert.Equal(270f, items[4].GetScreenRect().center.X, 1);
        // Centring puts the view's left edge 500 units before the item, at 1750. The scrollable
        // range is 4000 - 1000 = 3000, so the position is about 0.583.
        Assert.Equal((2250f - 500f) / 3000f, scroll.horizontalNormalizedPosition, 3);

        // Centring item 7 would need 3750 - 500 = 3250 units, past the 3000 available, so the
        // position is held at 1. This call takes effect without a frame.
        scroll.FocusOnItem(items[7]); // the last item cannot be centred: the view stops at the end
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 3);
    }

    /// <summary>
    /// An empty behaviour that gives the test a component to start the coroutine on.
    /// </summary>
    private sealed class RoutineHost : Behaviour { }

    [Fact]
    public void ScrollbarValueMovesTheViewAndDragsMoveTheBar()
    {
        var canvas = UIBuild.Canvas("c");
        var view = UIBuild.Rect("view", canvas, Vector2.Zero, new Vector2(1000, 400));
        view.gameObject.AddComponent<Image>();
        var content = UIBuild.Rect("content", view, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(3000, 400), new Vector2(0, 0.5f));
        var barRect = UIBuild.Rect("bar", canvas, new Vector2(0, -400), new Vector2(1000, 40));
        var bar = barRect.gameObject.AddComponent<Scrollbar>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        scroll.horizontalScrollbar = bar;
        _f.Step();
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 3);
        bar.value = 0.5f;
        // The content is 3000 units wide in a 1000-unit view, leaving 2000 to scroll; half of that
        // shifts it by -1000, with no frame in between.
        Assert.Equal(-1000f, content.anchoredPosition.X, 2);
        scroll.horizontalNormalizedPosition = 1f;
        // In the other direction the bar follows in the next frame. Its size is the visible share
        // of the content, a third here.
        _f.Step();
        Assert.Equal(1f, bar.value, 3);
        Assert.Equal(1000f / 3000f, bar.size, 3);
    }

    [Fact]
    public void SegmentedControlSelectsOneSegment()
    {
        var canvas = UIBuild.Canvas("c");
        var bar = UIBuild.Rect("tabs", canvas, Vector2.Zero, new Vector2(900, 150));
        for (int i = 0; i < 3; i++) UIBuild.Button("tab" + i, bar, new Vector2(-300 + 300 * i, 0), new Vector2(280, 140));
        var control = bar.gameObject.AddComponent<SegmentedControl>();
        var seen = new List<int>();
        control.onValueChanged.AddListener(seen.Add);
        _f.Step();
        // An index of -1 stands for no selection, the state before anything is chosen.
        Assert.Equal(-1, control.selectedSegmentIndex);

        control.selectedSegmentIndex = 1;
        Assert.True(control.segments[1].isSelected);
        Assert.True(_f.Tap("tab2"));
        Assert.Equal(2, control.selectedSegmentIndex);
        Assert.Equal([false, false, true], control.segments.Select(s => s.isSelected));
        // Setting the flag on a segment must go through the control, which moves the index and
        // raises the event just as a tap does.
        control.segments[0].isSelected = true;
        Assert.Equal(0, control.selectedSegmentIndex);
        control.selectedSegmentIndex = 0; // already selected: no event
        // Segment 0 is already selected, so neither the repeated assignment nor the tap on its
        // disabled button may add an entry to seen.
        control.segments[0].GetComponent<Button>()!.interactable = false;
        Assert.True(_f.Tap("tab0"));
        Assert.True(_f.Tap("tab1"));
        // Deselecting the current segment leaves none selected and reports -1, the last entry in
        // seen.
        control.segments[1].isSelected = false;
        Assert.Equal([1, 2, 0, 1, -1], seen);
        // An index beyond the three segments ends as no selection, not as the nearest segment.
        control.selectedSegmentIndex = 9;
        Assert.Equal(-1, control.selectedSegmentIndex);
    }
}
