namespace Shellstep.Platform.Navigation;

/// <summary>
/// Work arrays of the cell search, shared by every mesh on this thread: a mesh is rebaked on each
/// world spawn, and giving each its own copy would cost the bake time and memory. Marks carry a
/// stamp that is new for every search, so the arrays never need clearing between searches or meshes.
/// The state of a cell sits in one struct so a visit touches one cache line, not four.
/// </summary>
internal sealed class NavSearchScratch
{
    [ThreadStatic] private static NavSearchScratch? _current;

    public struct Node
    {
        public int Seen;
        public int Closed;
        public int G;
        public int Parent;
    }

    public Node[] Nodes = [];
    public NavBucketQueue Open = new(1024);
    private int _stamp;

    /// <summary>The scratch of this thread, large enough for <paramref name="cells"/> cells.</summary>
    public static NavSearchScratch For(int cells)
    {
        var s = _current ??= new NavSearchScratch();
        if (s.Nodes.Length < cells)
        {
            int n = Math.Max(cells, s.Nodes.Length * 2);
            s.Nodes = new Node[n];
            // Sized so that ordinary searches never grow it.
            s.Open = new NavBucketQueue(n);
        }
        return s;
    }

    public int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(Nodes);
            _stamp = 1;
        }
        return _stamp;
    }
}
