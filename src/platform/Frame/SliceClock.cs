using System.Diagnostics;

namespace Shellstep.Platform.Frame;

/// <summary>
/// A slice of a frame for work done in pieces (a scene built, torn down or woken across standing
/// frames): a piece is started only while one as long as the longest so far still ends within the
/// slice, so the slice ends near its length instead of one long piece past it. The first piece of
/// a slice always runs, so the work moves on however long its pieces are.
/// </summary>
internal struct SliceClock
{
    private long _deadline;
    private long _last;
    private long _longest;
    private long _length;

    /// <summary>How long a slice is, in stopwatch ticks.</summary>
    public static long Ticks(double ms) => (long)(Stopwatch.Frequency * ms / 1000);

    /// <summary>A slice with no end: every piece fits.</summary>
    public static SliceClock Unlimited => new() { _deadline = long.MaxValue, _length = long.MaxValue };

    /// <summary>Starts a slice of <paramref name="length"/> ticks now; the longest piece seen so far is kept.</summary>
    public void Start(long length)
    {
        _last = Stopwatch.GetTimestamp();
        _length = length;
        _deadline = length == long.MaxValue ? long.MaxValue : _last + length;
    }

    /// <summary>After a piece: true when no other piece should start in this slice.</summary>
    public bool Over()
    {
        if (_deadline == long.MaxValue) return false;
        long now = Stopwatch.GetTimestamp();
        _longest = Math.Max(_longest, now - _last);
        _last = now;
        // One piece that took most of a slice is not expected every time: at most half a slice is counted.
        return now + Math.Min(_longest, _length / 2) >= _deadline;
    }
}
