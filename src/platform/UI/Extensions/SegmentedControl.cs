using Shellstep.Platform.Core;

namespace Shellstep.Platform.UI;

/// <summary>
/// A row of segments with at most one selected: the segments are the child objects that carry a
/// <see cref="Button"/> (a <see cref="Segment"/> is added where missing). Clicking a segment
/// selects it; <see cref="onValueChanged"/> reports each change of <see cref="selectedSegmentIndex"/>.
/// </summary>
public sealed class SegmentedControl : Behaviour
{
    /// <summary>Clicking the selected segment again deselects it (index -1).</summary>
    public bool allowSwitchingOff;

    public UIEvent<int> onValueChanged = new();

    private int _selected = -1;

    [NonSerialized] private readonly List<Segment> _segments = [];

    public IReadOnlyList<Segment> segments
    {
        get
        {
            Refresh();
            return _segments;
        }
    }

    /// <summary>-1 when none is selected; out-of-range values select none.</summary>
    public int selectedSegmentIndex
    {
        get => _selected;
        set
        {
            Refresh();
            int v = value >= 0 && value < _segments.Count ? value : -1;
            if (v == _selected) return;
            _selected = v;
            for (int i = 0; i < _segments.Count; i++) _segments[i].SetSelectedFlag(i == v);
            onValueChanged.Invoke(v);
        }
    }

    public Segment? selectedSegment => _selected >= 0 && _selected < segments.Count ? _segments[_selected] : null;

    /// <summary>Finds the segments again (after children were added or removed).</summary>
    public void Refresh()
    {
        _segments.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            var seg = go.GetComponent<Segment>();
            if (seg == null)
            {
                if (go.GetComponent<Button>() == null) continue;
                seg = go.AddComponent<Segment>();
            }
            seg.index = _segments.Count;
            seg.control = this;
            seg.SetSelectedFlag(seg.index == _selected);
            _segments.Add(seg);
        }
    }

    public override void Awake() => Refresh();

    internal void Clicked(Segment s)
    {
        Refresh();
        int i = _segments.IndexOf(s);
        if (i < 0) return;
        selectedSegmentIndex = i == _selected && allowSwitchingOff ? -1 : i;
    }
}
