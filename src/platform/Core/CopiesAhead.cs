using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Core;

/// <summary>
/// Copies of templates made before the game asks for them, a few objects at a time in the spare
/// part of frames (and in the standing frames before a scene switched in across frames begins), so
/// that the frame which puts a large template in (a world, a room's packs of enemies) only wakes a
/// copy already made. A copy made ahead is dormant, like its template: nothing of it registers,
/// runs or takes an instance id. The next <c>Instantiate</c> of that template takes it, and it joins
/// the scene as a copy made at that moment would (the same instance ids in the same order, the
/// same place in the scene's lists, then Awake and OnEnable as usual), so whether a copy was ready
/// changes only how long that frame takes. A template kept ahead must not change until its copy
/// is taken (the copy has the template's fields as they were when it was made).
/// </summary>
public sealed class CopiesAhead
{
    private sealed class Entry(string key, GameObject template)
    {
        public readonly string Key = key;
        public readonly GameObject Template = template;
        public TemplateCloner.AheadCopy? Copy;
    }

    // One entry per copy wanted, in the order asked for: copies are made in that order.
    private readonly List<Entry> _entries = [];

    // Objects copied per piece of work, between looks at the clock.
    private const int PieceObjects = 16;

    /// <summary>
    /// One copy of each of <paramref name="templates"/> (a template listed twice gets two) is to be
    /// ready, under <paramref name="key"/>: what was asked for under that key before and is no
    /// longer listed is dropped; what is still listed is kept as it is, made or not. Objects that are
    /// not templates are left out (a live object may change at any moment).
    /// </summary>
    public void Keep(string key, IReadOnlyList<GameObject> templates)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(templates);
        var old = _entries.FindAll(e => e.Key == key);
        _entries.RemoveAll(e => e.Key == key);
        foreach (var t in templates)
        {
            if (!t.Exists() || !t.isTemplate) continue;
            int i = old.FindIndex(e => e.Template == t);
            if (i >= 0)
            {
                _entries.Add(old[i]);
                old.RemoveAt(i);
            }
            else _entries.Add(new Entry(key, t));
        }
    }

    /// <summary>Copies asked for and not yet taken (made or not).</summary>
    public int Count => _entries.Count;

    /// <summary>Copies made and not yet taken.</summary>
    public int ReadyCount
    {
        get
        {
            int n = 0;
            foreach (var e in _entries)
                if (e.Copy is { Done: true }) n++;
            return n;
        }
    }

    /// <summary>Some copy asked for is not made yet.</summary>
    public bool Pending => ReadyCount < _entries.Count;

    /// <summary>Makes copies until <paramref name="slice"/> is over; true once every copy asked for is made.</summary>
    internal bool WorkSome(ref SliceClock slice)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Template.destroyed)
            {
                _entries.RemoveAt(i--);
                continue;
            }
            e.Copy ??= new TemplateCloner.AheadCopy(e.Template);
            while (!e.Copy.Step(PieceObjects))
                if (slice.Over()) return false;
            if (slice.Over()) return !Pending;
        }
        return true;
    }

    /// <summary>Makes every copy asked for now (an engine that does not run frames of its own, tests).</summary>
    public void MakeAll()
    {
        var slice = SliceClock.Unlimited;
        WorkSome(ref slice);
    }

    /// <summary>
    /// The ready copy of <paramref name="template"/>, taken off the list; null when none was asked
    /// for, and also when it is not made yet (that ask is then dropped: the copy is made now instead).
    /// </summary>
    internal GameObject? Take(GameObject template)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Template != template) continue;
            _entries.RemoveAt(i);
            return e.Copy is { Done: true } copy && !template.destroyed ? copy.Root : null;
        }
        return null;
    }

    /// <summary>Drops every copy asked for.</summary>
    public void Clear() => _entries.Clear();
}
