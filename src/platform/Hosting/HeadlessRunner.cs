using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Storage;

namespace Shellstep.Platform.Hosting;

/// <summary>Runs a session without a window at a fixed frame time until its frame limit or a quit.</summary>
public static class HeadlessRunner
{
    public static int Run(HostSession session)
    {
        var o = session.Options;
        double dt = o.HeadlessDt;
        int? limit = o.FrameLimit(dt);
        Screen.width = o.Width;
        Screen.height = o.Height;
        Application.isBatchMode = true;
        Application.isQuitRequested = false;
        session.Begin();
        var engine = session.Engine;
        while (limit == null || Time.frameCount < limit.Value)
        {
            engine.Frame(dt);
            if (Application.isQuitRequested) break;
        }
        Finish(session);
        return 0;
    }

    /// <summary>Flushes progress and writes the dump if one was asked for.</summary>
    public static void Finish(HostSession session)
    {
        session.Store.Flush();
        if (session.Options.DumpFile != null) StateDump.TryWrite(session.Options.DumpFile, session.Dump());
    }
}
