using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;

namespace Shellstep.Platform.UI;

/// <summary>
/// Pages a horizontal <see cref="ScrollRect"/> on the same object: the pages are the children of
/// its content, laid side by side one viewport wide. A swipe longer than <see cref="swipeThreshold"/>
/// of a page's width turns one page; a shorter one springs back to the nearest page. The content
/// eases to the chosen page. <see cref="CurrentPage"/> is the chosen page (while dragging, the
/// page nearest the view).
/// </summary>
public sealed class HorizontalScrollSnap : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int startingScreen;

    /// <summary>Rate of the easing towards the chosen page (share of the way per second, clamped per frame).</summary>
    public float transitionSpeed = 7.5f;

    /// <summary>Share of a page's width a swipe must cover to turn the page.</summary>
    public float swipeThreshold = 0.15f;

    /// <summary>Lay the pages out side by side; off when the scene places them itself.</summary>
    public bool distributePages = true;

    public UIEvent<int> OnSelectionPageChangedEvent = new();

    [NonSerialized] private ScrollRect? _scroll;
    [NonSerialized] private int _currentPage;
    [NonSerialized] private bool _lerping;
    [NonSerialized] private float _target;
    [NonSerialized] private Vector2 _dragStart;
    [NonSerialized] private int _dragStartPage;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private int _laidOutCount = -1;
    [NonSerialized] private float _laidOutWidth = -1f;

    public int CurrentPage => _currentPage;

    public int ChildCount => Scroll?.content?.transform.childCount ?? 0;

    private ScrollRect? Scroll => _scroll != null && !_scroll.destroyed ? _scroll : _scroll = GetComponent<ScrollRect>();

    private float PageWidth => Scroll?.viewRect.rect.width ?? 0f;

    public override void Start()
    {
        LayoutPages();
        SetPageImmediate(startingScreen);
    }

    /// <summary>Eases to a page (clamped to the pages there are).</summary>
    public void GoToScreen(int page)
    {
        int n = ChildCount;
        if (n == 0) return;
        page = Math.Clamp(page, 0, n - 1);
        SetCurrent(page);
        _target = -page * PageWidth;
        _lerping = true;
        Scroll?.StopMovement();
    }

    public void ChangePage(int page) => GoToScreen(page);

    public void NextScreen() => GoToScreen(_currentPage + 1);

    public void PreviousScreen() => GoToScreen(_currentPage - 1);

    /// <summary>Jumps to a page without easing.</summary>
    public void SetPageImmediate(int page)
    {
        var content = Scroll?.content;
        int n = ChildCount;
        if (content == null || n == 0) return;
        page = Math.Clamp(page, 0, n - 1);
        var p = content.anchoredPosition;
        content.anchoredPosition = new Vector2(-page * PageWidth, p.Y);
        _lerping = false;
        Scroll!.StopMovement();
        SetCurrent(page);
    }

    private void SetCurrent(int page)
    {
        if (page == _currentPage) return;
        _currentPage = page;
        OnSelectionPageChangedEvent.Invoke(page);
    }

    /// <summary>Places the pages side by side, each one viewport wide, and sizes the content.</summary>
    public void LayoutPages()
    {
        var content = Scroll?.content;
        if (content == null) return;
        int n = content.transform.childCount;
        float w = PageWidth;
        _laidOutCount = n;
        _laidOutWidth = w;
        if (!distributePages) return;
        content.anchorMin = new Vector2(0f, 0f);
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 0.5f);
        content.sizeDelta = new Vector2(n * w, 0f);
        for (int i = 0; i < n; i++)
        {
            var page = content.transform.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (page == null) continue;
            page.anchorMin = new Vector2(0f, 0f);
            page.anchorMax = new Vector2(0f, 1f);
            page.pivot = new Vector2(0.5f, 0.5f);
            page.sizeDelta = new Vector2(w, 0f);
            page.anchoredPosition = new Vector2(w * (i + 0.5f), 0f);
        }
    }

    private int NearestPage()
    {
        var content = Scroll?.content;
        float w = PageWidth;
        int n = ChildCount;
        if (content == null || w <= 0f || n == 0) return 0;
        return Math.Clamp((int)MathF.Round(-content.anchoredPosition.X / w), 0, n - 1);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _lerping = false;
        _dragStart = eventData.pressPosition;
        _dragStartPage = _currentPage;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_dragging) SetCurrent(NearestPage());
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        _dragging = false;
        float dx = eventData.position.X - _dragStart.X;
        float pagePixels = Scroll?.viewRect.GetScreenRect().width ?? 0f;
        int target = NearestPage();
        if (pagePixels > 0f && MathF.Abs(dx) > swipeThreshold * pagePixels)
            target = _dragStartPage + (dx < 0f ? 1 : -1); // swiping left brings the next page in
        GoToScreen(target);
    }

    public override void Update()
    {
        var content = Scroll?.content;
        if (content == null) return;
        if (_laidOutCount != content.transform.childCount || _laidOutWidth != PageWidth)
        {
            LayoutPages();
            if (!_dragging) GoToScreen(_currentPage);
        }
        if (!_lerping || _dragging) return;
        var p = content.anchoredPosition;
        float k = Math.Clamp(transitionSpeed * Time.unscaledDeltaTime, 0f, 1f);
        float x = p.X + (_target - p.X) * k;
        if (MathF.Abs(x - _target) < 0.25f)
        {
            x = _target;
            _lerping = false;
        }
        content.anchoredPosition = new Vector2(x, p.Y);
        Scroll!.StopMovement();
    }
}
