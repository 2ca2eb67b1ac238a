using System.Globalization;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;

namespace Shellstep.Desktop.Window;

/// <summary>
/// <c>--frame-times FILE</c>: one CSV row per stepped frame with where its time went, in
/// milliseconds: the game's simulation, the input source (a script or the automatic player), the
/// drawing, the buffer swap (with the wait for the frame pace when the run is paced) and the
/// whole frame, whether the game stood still in it (1: a frame that built or switched in a
/// scene; its frame number is the one before, and it may draw nothing), and the part of the
/// simulation spent in the collections the engine itself asks for after a scene load. A run without a window has
/// no drawing or swap (0). Rows are written as frames end and the file is complete when the run ends.
/// </summary>
internal sealed class FrameTimeLog : IDisposable
{
    public const string Header = "frame,simulation_ms,input_ms,draw_ms,swap_ms,frame_ms,standing,collect_ms";

    private readonly StreamWriter _writer;
    private Engine? _engine;
    private Func<long>? _swapTicks;
    private bool _failed;

    private FrameTimeLog(StreamWriter writer) => _writer = writer;

    public string Path { get; private init; } = "";

    /// <summary>The log the options ask for, or null; <paramref name="error"/> says why it could not be opened.</summary>
    public static FrameTimeLog? OpenFor(DesktopOptions options, out string? error)
    {
        error = null;
        return options.FrameTimes == null ? null : Open(options.FrameTimes, out error);
    }

    /// <summary>Creates (or replaces) the file with its header; null with the reason when it cannot be written.</summary>
    public static FrameTimeLog? Open(string path, out string? error)
    {
        error = null;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var writer = new StreamWriter(full, append: false) { NewLine = "\n" };
            writer.WriteLine(Header);
            return new FrameTimeLog(writer) { Path = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the frame times to '{path}': {e.Message}";
            return null;
        }
    }

    /// <summary>Writes a row after each frame the loop steps; <paramref name="swapTicks"/> reads the
    /// last frame's swap time (null without a window).</summary>
    public void Attach(HostLoop loop, Engine engine, Func<long>? swapTicks)
    {
        _engine = engine;
        _swapTicks = swapTicks;
        loop.FrameEnded += OnFrame;
    }

    private void OnFrame(HostFrame frame)
    {
        if (_failed || _engine == null) return;
        var t = _engine.LastFrame;
        long swap = Math.Min(_swapTicks?.Invoke() ?? 0, t.Render);
        try
        {
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{frame.Frame},{FrameTimings.Ms(t.Simulation):0.####},{FrameTimings.Ms(t.Input):0.####},{FrameTimings.Ms(t.Render - swap):0.####},{FrameTimings.Ms(swap):0.####},{frame.Cost.TotalMilliseconds:0.####},{(frame.Standing ? 1 : 0)},{FrameTimings.Ms(t.Collect):0.####}"));
        }
        catch (IOException e)
        {
            // A full disk ends the log, not the game.
            _failed = true;
            Platform.Diagnostics.Debug.LogError($"frame times: could not write to '{Path}' any more: {e.Message}");
        }
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            Platform.Diagnostics.Debug.LogError($"frame times: could not finish '{Path}': {e.Message}");
        }
    }
}
