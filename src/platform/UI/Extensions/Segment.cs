using Shellstep.Platform.Core;

namespace Shellstep.Platform.UI;

/// <summary>One segment of a <see cref="SegmentedControl"/>, on a child object with a button.</summary>
public sealed class Segment : Behaviour, IPointerClickHandler
{
    [NonSerialized] internal SegmentedControl? control;
    [NonSerialized] internal int index = -1;
    [NonSerialized] private bool _selected;

    public int Index => index;

    public SegmentedControl? segmentedControl => control != null && !control.destroyed ? control : control = GetComponentInParent<SegmentedControl>();

    /// <summary>Setting true selects this segment on its control; false deselects it if selected.</summary>
    public bool isSelected
    {
        get => _selected;
        set
        {
            var c = segmentedControl;
            if (c == null)
            {
                _selected = value;
                return;
            }
            c.Refresh();
            if (value) c.selectedSegmentIndex = index;
            else if (_selected) c.selectedSegmentIndex = -1;
        }
    }

    internal void SetSelectedFlag(bool v) => _selected = v;

    public void OnPointerClick(PointerEventData eventData)
    {
        var b = GetComponent<Button>();
        if (b != null && !b.IsInteractable()) return;
        segmentedControl?.Clicked(this);
    }
}
